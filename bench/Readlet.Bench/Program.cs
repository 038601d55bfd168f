using Readlet.Bench;

// "compare" prints the side-by-side table (bench/compare); "fetch" is its child process for the
// whole-process download; anything else goes to BenchmarkDotNet.
return args switch
{
    ["compare", .. var rest] => Compare.Run(rest),
    ["fetch", var server, var book, var data] => Compare.Fetch(server, book, data),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Compare).Assembly).Run(args);
    return 0;
}
