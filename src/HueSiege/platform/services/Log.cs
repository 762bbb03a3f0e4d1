namespace HueSiege.Platform.Services;

/// <summary>
/// The log. Info lines (what a run did: its data folder, the levels played) are always written;
/// debug lines only while <see cref="Enabled"/>; error lines always go to standard error. A file
/// sink (the data folder's log) receives whatever is written.
/// </summary>
public sealed class Log
{
    private readonly TextWriter _error;
    private readonly TextWriter? _out;
    private TextWriter? _file;

    public Log(TextWriter? output = null, TextWriter? error = null)
    {
        _out = output;
        _error = error ?? Console.Error;
    }

    /// <summary>Whether debug lines are written; off by default.</summary>
    public bool Enabled { get; set; }

    /// <summary>Error lines written so far, for run reports.</summary>
    public int ErrorCount { get; private set; }

    public void SetFile(TextWriter? file) => _file = file;

    public void Debug(string message)
    {
        if (!Enabled)
        {
            return;
        }

        _out?.WriteLine(message);
        _file?.WriteLine(message);
    }

    public void Info(string message)
    {
        _out?.WriteLine(message);
        _file?.WriteLine(message);
    }

    public void Error(string message)
    {
        ErrorCount++;
        _error.WriteLine(message);
        _file?.WriteLine("ERROR " + message);
        // Errors are rare and matter most when the run is about to end badly: keep them on disk.
        _file?.Flush();
    }

    public void Flush()
    {
        _out?.Flush();
        _file?.Flush();
    }
}
