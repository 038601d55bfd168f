namespace Platform.Tests;

/// <summary>The small real files under tests/Platform.Tests/Fixtures, copied next to the test assembly.</summary>
public static class Fixtures
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));
}
