/*
 * Gives a test fixture its own uniquely named folder, with helpers to build paths inside it and
 * list what it holds.
 */
namespace QuilloFarm.Engine.Tests.Services;

/// <summary>A fresh folder under the system temp folder, deleted with the fixture.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("quillo-services-").FullName;
    }

    public string Path { get; }

    /// <summary>
    /// System.IO.Path is spelled out because Path here means the property. The file is not created,
    /// nor are its parent folders.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Files(string pattern = "*") =>
        Directory.GetFiles(Path, pattern, SearchOption.AllDirectories);

    public void Dispose()
    {
        // An IOException, for instance from a file still open, is swallowed so that cleanup cannot
        // fail a test that passed. Other exceptions still get through.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
