namespace QuilloFarm.Engine.Services;

/// <summary>
/// A desktop gallery: each album is a folder under a pictures folder, and a picture is saved into it atomically
/// (an existing file of the same name is replaced). Completions go through the host's main-thread queue.
/// </summary>
public sealed class FolderGallery : IGallery
{
    private readonly string _root;
    private readonly Action<Action> _postToMainThread;
    private readonly ILog _log;

    /// <param name="picturesFolder">Where album folders are made, such as the user's pictures folder.</param>
    /// <param name="postToMainThread">Queues an action to run on the main thread.</param>
    /// <param name="log">Receives failed saves.</param>
    public FolderGallery(string picturesFolder, Action<Action> postToMainThread, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(picturesFolder);
        _root = Path.GetFullPath(picturesFolder);
        _postToMainThread = postToMainThread;
        _log = log;
    }

    /// <exception cref="ArgumentException">The album or file name is not a single plain name.</exception>
    public GalleryPermission SavePng(byte[] png, string album, string fileName, Action<bool, string> completed)
    {
        ArgumentNullException.ThrowIfNull(png);
        ArgumentNullException.ThrowIfNull(completed);
        CheckPlainName(album, nameof(album));
        CheckPlainName(fileName, nameof(fileName));

        var folder = Path.Combine(_root, album);
        var path = Path.Combine(folder, fileName);
        bool saved;
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, png);
            saved = true;
        }
        catch (Exception e) when (AtomicFile.IsFileSystemError(e))
        {
            _log.Error($"The picture could not be saved to {path}: {e.Message}");
            saved = false;
        }
        _postToMainThread(() => completed(saved, saved ? path : ""));
        return GalleryPermission.Granted;
    }

    private static void CheckPlainName(string name, string parameter)
    {
        ArgumentNullException.ThrowIfNull(name, parameter);
        if (name.Trim().Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{name}' is not a plain file or folder name.", parameter);
    }
}
