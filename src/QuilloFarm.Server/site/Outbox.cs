using System.Globalization;
using System.Security.Cryptography;

namespace QuilloFarm.Server.Site;

/// <summary>The site's mail: one owner-only "*.eml" file per mail (a confirm link lets its reader finish a sign-up).</summary>
// Stand-in: no mail leaves the machine; mails wait in the data folder's "outbox" folder for the operator or a test
// to read. It lacks delivery, retries and bounces.
public sealed class Outbox(string dataFolder, TimeProvider time)
{
    public const string FolderName = "outbox";

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    public async Task SendAsync(string to, string subject, string body)
    {
        Directory.CreateDirectory(Folder);
        var now = time.GetUtcNow();
        var name = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfffffff", CultureInfo.InvariantCulture) + "-" +
                   Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant() + ".eml";
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using var f = new FileStream(Path.Combine(Folder, name), create);
        await using var w = new StreamWriter(f);
        await w.WriteAsync($"To: {to}\r\nSubject: {subject}\r\nDate: {now:R}\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n{body}\r\n");
    }
}
