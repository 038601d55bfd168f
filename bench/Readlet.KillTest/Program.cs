using Readlet.KillTest;

// "child …" runs one book update as the process that gets killed; anything else drives the test.
return args.Length > 0 && args[0] == UpdateChild.Command
    ? UpdateChild.Run(args[1..])
    : await KillTestDriver.RunAsync(args);
