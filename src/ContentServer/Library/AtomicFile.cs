namespace ContentServer.Library;

/// <summary>
/// Writes build outputs under a temporary name and renames them into place, so a server reading
/// the build folder never sees half a file, and unchanged outputs are not touched at all.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> unless the file already holds exactly them; true when written.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path))
        {
            var info = new FileInfo(path);
            if (info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                return false;
        }
        Write(path, stream => stream.Write(bytes));
        return true;
    }

    public static void Write(string path, Action<Stream> writeContent)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
                writeContent(stream);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }
}
