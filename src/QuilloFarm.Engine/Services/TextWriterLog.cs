namespace QuilloFarm.Engine.Services;

/// <summary>A log that writes each message as a line ("Warning: …") to a text writer, the console by default.</summary>
public sealed class TextWriterLog : LogBase
{
    private readonly TextWriter _writer;

    public TextWriterLog(TextWriter? writer = null)
    {
        _writer = writer ?? Console.Out;
    }

    protected override void Write(string message, string stackTrace, LogKind kind)
    {
        _writer.WriteLine(kind == LogKind.Log ? message : $"{kind}: {message}");
        if (stackTrace.Length > 0)
            _writer.WriteLine(stackTrace.TrimEnd());
    }
}
