using Readlet.Bench;

// "compare" prints the side-by-side table (bench/compare); "fetch" is its child process for the
// whole-process download ("noop" and "fetch-plain" its floors: nothing, and a bare HttpClient
// copy); "make-shelf DIR N" writes a data folder with a stored shelf of N covers, for the window
// start-up measurement; "book-figures" and "book-window [FRAMES]" print the book view's figures,
// headless and in the real window; anything else goes to BenchmarkDotNet.
switch (args)
{
    case ["compare", .. var rest]:
        return Compare.Run(rest);
    case ["fetch", var server, var book, var data]:
        return Compare.Fetch(server, book, data);
    case ["fetch-plain", var url, var target]:
        return Compare.FetchPlain(url, target);
    case ["noop"]:
        return 0;
    case ["book-figures"]:
        return BookFigures.Run();
    case ["book-window", .. var frames]:
        return BookWindow.Run(frames is [var n] ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 900);
    case ["make-shelf", var dataPath, var count]:
        ShelfData.Write(dataPath, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    default:
        return RunBenchmarks(args);
}

// Apart, so that the child processes of the comparisons do not load BenchmarkDotNet.
[System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
static int RunBenchmarks(string[] args)
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Compare).Assembly).Run(args);
    return 0;
}
