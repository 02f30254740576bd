namespace FlipRider.Engine;

/// <summary>
/// Diagnostics. Debug lines can be switched off by a scene; warnings and errors always go out.
/// Lines go to standard error and, once a data folder is known, to its log file.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? file;

    public static bool DebugEnabled { get; set; } = true;

    /// <summary>Receives every line written, for tests that check what was logged.</summary>
    public static event Action<string>? LineWritten;

    public static void Debug(string message)
    {
        if (DebugEnabled)
        {
            Write("debug", message);
        }
    }

    public static void Info(string message) => Write("info", message);

    public static void Warning(string message) => Write("warning", message);

    public static void Error(string message) => Write("error", message);

    /// <summary>Appends every later line to this file as well.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            try
            {
                file = new StreamWriter(path, append: true) { AutoFlush = true };
            }
            catch (IOException e)
            {
                file = null;
                Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(string level, string message)
    {
        var line = $"{level}: {message}";
        lock (Gate)
        {
            Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}");
        }

        LineWritten?.Invoke(line);
    }
}
