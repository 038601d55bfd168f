namespace Lumo.Showcase;

internal static class Program
{
    private static int Main()
    {
        Console.Error.WriteLine("Lumo.Showcase: not built yet");
        return 1;
    }
}
