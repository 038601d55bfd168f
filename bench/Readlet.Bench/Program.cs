using Readlet.Bench;

// "compare" prints the side-by-side table (bench/compare); "fetch" is its child process for the
// whole-process download ("noop" its empty baseline); "make-shelf DIR N" writes a data folder with
// a stored shelf of N covers, for the window start-up measurement; "book-figures" and
// "book-window [FRAMES]" print the book view's figures, headless and in the real window; anything
// else goes to BenchmarkDotNet.
switch (args)
{
    case ["compare", .. var rest]:
        return Compare.Run(rest);
    case ["fetch", var server, var book, var data]:
        return Compare.Fetch(server, book, data);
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
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Compare).Assembly).Run(args);
        return 0;
}
