using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Salvage.Tests.Frame;

/// <summary>
/// The real executable (built next to the tests) run as a process of its own on the content shipped
/// with it, its output collected. Sends POSIX signals as a logout or a closed terminal does.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ExecutablePath());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += OutputHandler;
        _process.ErrorDataReceived += OutputHandler;
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(params string[] args) => new(args);

    /// <summary>Runs the game to its end and gives its exit code.</summary>
    public static (int ExitCode, string Output) Run(params string[] args)
    {
        using var game = Start(args);
        return (game.WaitForExit(), game.Output);
    }

    /// <summary>Standard output and standard error, line by line as they came.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the end (at most 30 s, after which the process is killed and the test fails).</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            _process.Kill();
            Assert.Fail("the game did not end within 30 s:\n" + Output);
        }
        _process.WaitForExit(); // the output's last lines
        return _process.ExitCode;
    }

    private void OutputHandler(object sender, DataReceivedEventArgs line)
    {
        if (line.Data == null) return;
        lock (_output) _output.AppendLine(line.Data);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    public const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";

    /// <summary>The executable's assembly, in the same build folder layout (bin/CONFIGURATION/FRAMEWORK) as the tests'.</summary>
    private static string ExecutablePath()
    {
        var testsBin = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var project = testsBin;
        while (project != null && !File.Exists(Path.Combine(project, "Salvage.Tests.csproj"))) project = Path.GetDirectoryName(project);
        Assert.True(project != null, $"no Salvage.Tests.csproj above {testsBin}");
        var layout = Path.GetRelativePath(project, testsBin);
        var path = Path.Combine(project, "..", "..", "src", "Salvage.Desktop", layout, "Salvage.Desktop.dll");
        Assert.True(File.Exists(path), $"the game is not built at {path}");
        return Path.GetFullPath(path);
    }
}

/// <summary>A fact that needs POSIX signals and devices: skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs POSIX signals";
    }
}

/// <inheritdoc cref="UnixFactAttribute"/>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs POSIX signals";
    }
}
