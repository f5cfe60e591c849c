namespace QuilloFarm.Desktop.Services;

/// <summary>
/// One game per data folder: the first start holds an exclusive lock on a file of the folder until it ends, so a
/// second copy cannot run beside it and overwrite its saves on closing. The system drops the lock with the
/// process, so a crash never leaves the folder locked.
/// </summary>
public static class SingleInstance
{
    public const string FileName = "game.lock";

    /// <summary>The lock on <paramref name="dataFolder"/>, held until disposed; null when another game holds it.</summary>
    public static IDisposable? TryAcquire(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process id, for a person looking at the folder; the lock itself is what counts.
            file.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(id);
            file.Flush();
            return file;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
