using System.Diagnostics;

namespace Concentric.Tests.Support;

/// <summary>Starts one of the programs built beside the tests in a process of its own.</summary>
internal static class ChildProcess
{
    public static Process Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            // The child sees its standard input close when the test process ends, however it ends.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException($"'{dll}' did not start.");
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
