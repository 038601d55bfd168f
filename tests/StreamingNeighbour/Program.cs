using System.Security.Cryptography;
using System.Text;
using LUMO.Library.SmartStreamingLoader;
using Platform.Hosting;
using Platform.Storage;

namespace StreamingNeighbour;

/// <summary>
/// Loads the given addresses again and again through the persistent streaming cache in the given
/// data folder, as one of several app processes sharing it would, and now and then deletes a cache
/// file as a process that found it damaged does. Prints one line per lost load and answers the
/// number of lost loads as its exit code.
/// </summary>
/// <remarks>Arguments: data folder, rounds, seed, then text addresses (the text must be "Text …") and picture addresses (ending in ".jpg").</remarks>
internal static class Program
{
    private static int Main(string[] args)
    {
        var (data, rounds, seed, uris) = (args[0], int.Parse(args[1]), int.Parse(args[2]), args[3..]);
        DataFolders.Configure("LumoTests", dataPath: data);
        using var host = new HeadlessHost();
        var random = new Random(seed);
        var lost = 0;
        for (var round = 0; round < rounds; round++)
        {
            foreach (var uri in uris)
            {
                var loader = new SmartStreamingLoader { CacheMode = CacheMode.Persistent };
                bool ok;
                if (uri.EndsWith(".jpg", StringComparison.Ordinal))
                {
                    var load = loader.LoadTexture(uri);
                    ok = host.StepUntilRealTime(() => load.IsCompleted, TimeSpan.FromSeconds(20)) && load.Result is { width: > 1 };
                }
                else
                {
                    var load = loader.LoadText(uri);
                    ok = host.StepUntilRealTime(() => load.IsCompleted, TimeSpan.FromSeconds(20)) && load.Result?.StartsWith("Text ", StringComparison.Ordinal) == true;
                }
                if (!ok)
                {
                    lost++;
                    Console.WriteLine($"lost {uri} in round {round}");
                }
                if (random.Next(3) == 0)
                {
                    var victim = uris[random.Next(uris.Length)];
                    var body = Path.Combine(SmartStreamingLoader.PersistentCachePath, Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(victim))));
                    try
                    {
                        File.Delete(body);
                    }
                    catch (IOException)
                    {
                    }
                }
            }
        }
        return lost;
    }
}
