using Mono.Cecil;
using NLayerPatch;

// NLayerPatch IN OUT: reads the MP3 library's assembly as its package ships it (IN), mends its
// layer III decoder and writes the copy the app builds against and ships (OUT). The same input
// always gives the same bytes, so an unchanged package never makes a rebuild look different.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: NLayerPatch NLayer.dll PATCHED/NLayer.dll");
    return 2;
}
var (input, output) = (args[0], args[1]);
try
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
    // Written beside the target and moved into place, so that a stopped build never leaves half a file.
    var temporary = output + ".tmp";
    using (var module = ModuleDefinition.ReadModule(input))
    {
        Layer3Patch.Apply(module);
        module.Write(temporary, new WriterParameters { DeterministicMvid = true });
    }
    File.Move(temporary, output, overwrite: true);
    return 0;
}
catch (PatchException e)
{
    // The form MSBuild shows as a build error.
    Console.Error.WriteLine($"{input}: error NLP1: {e.Message}");
    return 1;
}
