using Readlet.Bench;

// "make-shelf DIR N" writes a data folder with a stored shelf of N covers, for the window start-up measurement.
if (args is ["make-shelf", var dataPath, var count])
{
    ShelfData.Write(dataPath, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
    return;
}
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
