namespace FlipRider.Desktop;

/// <summary>Run with these options, or stop at once with an exit code (help, or a bad command line).</summary>
public sealed record CommandLineResult(DesktopOptions? Options, int? ExitCode, string? Error)
{
    public static CommandLineResult Run(DesktopOptions options) => new(options, null, null);

    public static CommandLineResult Help() => new(null, 0, null);

    public static CommandLineResult Fail(string reason) => new(null, CommandLine.UsageExitCode, reason);
}
