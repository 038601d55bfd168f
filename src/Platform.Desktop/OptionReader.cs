namespace Platform.Desktop;

/// <summary>
/// Reads a desktop program's options, "--name value" or "--name=value", with "--help" or "-h" for
/// the help and "--version". Every error is one German line for the terminal.
/// </summary>
public static class OptionReader
{
    /// <param name="isKnown">Whether an option name (with its dashes) takes a value here.</param>
    /// <param name="apply">Takes an option's value; answers "" or the line that says what is wrong with it.</param>
    /// <param name="help">Whether the help was asked for.</param>
    /// <param name="version">Whether the version was asked for.</param>
    public static bool TryRead(IReadOnlyList<string> args, Func<string, bool> isKnown, Func<string, string, string> apply,
        out bool help, out bool version, out string error)
    {
        help = false;
        version = false;
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (arg is "--version" && inline is null)
            {
                version = true;
                continue;
            }
            if (!isKnown(arg))
            {
                error = arg.StartsWith('-') ? $"Unbekannte Option: {arg}" : $"Unerwartetes Argument: {arg}";
                return false;
            }
            var value = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
            if (string.IsNullOrEmpty(value))
            {
                error = $"{arg} braucht einen Wert.";
                return false;
            }
            error = apply(arg, value);
            if (error.Length > 0)
                return false;
        }
        return true;
    }
}
