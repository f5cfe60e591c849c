using System.Diagnostics;

namespace QuilloFarm.Server.Tests;

public sealed class StandaloneTests
{
#if DEBUG
    const string Configuration = "Debug";
#else
    const string Configuration = "Release";
#endif

    [Fact]
    public async Task Dotnet_run_puts_a_relative_data_folder_under_the_directory_it_ran_in()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "QuilloFarm.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("the repository root");
        var project = Path.Combine(root, "src", "QuilloFarm.Server");
        var here = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        var tables = TestTables.Write(Path.Combine(here, "tables"));
        var folderName = "server-data-" + Guid.NewGuid().ToString("N");

        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = here, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "run", "--no-build", "-c", Configuration, "--project", project, "--", "--data", "./" + folderName, "--tables", "tables",
                     "--urls", "http://127.0.0.1:0", "--PasswordIterations", "1000" })
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var listening = new TaskCompletionSource<string>();
        process.OutputDataReceived += (_, e) =>
        {
            const string marker = "Now listening on: ";
            if (e.Data is { } line && line.Contains(marker, StringComparison.Ordinal))
                listening.TrySetResult(line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim());
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.Same(listening.Task, await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60))));
            using var http = new HttpClient { BaseAddress = new Uri(await listening.Task) };
            await new Player(http).SignInAsync("standalone");
            Assert.True(File.Exists(Path.Combine(here, folderName, "quillofarm.db")));
            Assert.False(Directory.Exists(Path.Combine(project, folderName)));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            foreach (var folder in new[] { here, Path.Combine(project, folderName) })
            {
                try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
    }
}
