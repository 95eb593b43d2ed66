using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Input;

/// <summary>
/// An X server of the test's own for as long as it is held: real input sent with xdotool goes to the pointer's
/// window, so on the display shared by the whole test run another assembly's window opening on top would take
/// the clicks. Where Xvfb is missing the shared display is used as it is. Sets DISPLAY for this process (the
/// window reads it when it opens) and its children (xdotool), and puts the old value back on dispose.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process? server;
    private readonly string? previous = Environment.GetEnvironmentVariable("DISPLAY");

    private PrivateDisplay(Process? server) => this.server = server;

    public static PrivateDisplay Start(int width, int height)
    {
        // Numbers well above the 99 upward that `xvfb-run -a` takes, so a run beside another can't race it for one.
        for (var number = 400; number < 500; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                continue;
            Process? process;
            try
            {
                process = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                });
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return new PrivateDisplay(null);
            }
            if (process is null)
                return new PrivateDisplay(null);
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            // The socket appears once the server accepts clients; a server that lost a race for the number exits.
            var ready = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && ready.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            if (process.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                if (!process.HasExited)
                    process.Kill();
                process.Dispose();
                continue;
            }
            SetDisplay($":{number}");
            return new PrivateDisplay(process);
        }
        return new PrivateDisplay(null);
    }

    public void Dispose()
    {
        if (server is null)
            return;
        SetDisplay(previous);
        // The GL library keeps its connection to the server after the window closes, and a lost connection ends
        // the whole process: the server stays up until the test process exits.
        // SIGTERM, so that the server removes its lock file and socket and the number is free again.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!server.HasExited)
                kill(server.Id, 15);
        };
    }

    // .NET keeps its own copy of the environment: the native window library reads the C library's.
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null)
            unsetenv("DISPLAY");
        else
            setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
