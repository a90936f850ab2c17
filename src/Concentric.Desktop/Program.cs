using System.Reflection;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.Desktop;

public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    public static string Version
    {
        get
        {
            var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            var plus = version.IndexOf('+');
            return plus < 0 ? version : version[..plus];
        }
    }

    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        if (TryRunSubcommand(args, out var subcommandExit))
        {
            return subcommandExit;
        }

        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Concentric: {error}");
            Console.Error.WriteLine("Run 'concentric --help' for the options.");
            return EXIT_USAGE;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.USAGE);
            return EXIT_OK;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine($"Concentric {Version}");
            return EXIT_OK;
        }

        if (options.CheckTextFit)
        {
            return TextFitCommand.Run();
        }

        Script? script = null;
        if (options.ScriptFile != null)
        {
            (script, var scriptError) = Script.Load(options.ScriptFile);
            if (script == null)
            {
                Console.Error.WriteLine($"Concentric: {scriptError}");
                return EXIT_USAGE;
            }
        }

        LocaleSystemLanguage.Platform = PlatformLocale.Read;
        DebugBuild.Requested = options.Debug;
        HouseAdOptions.FillRateOverride = options.AdFillRate;
        HouseAdOptions.LoadFailureRateOverride = options.AdLoadFailureRate;
        HouseAdOptions.DisplayFailureRateOverride = options.AdDisplayFailureRate;
        return WindowHost.Run(options, script);
    }

    /// <summary>Subcommands that do their work without a window, chosen by the first argument.</summary>
    private static bool TryRunSubcommand(string[] args, out int exitCode)
    {
        if (args.Length > 0 && args[0] == "store")
        {
            exitCode = StoreCommand.Run(args[1..]);
            return true;
        }

        exitCode = EXIT_OK;
        return false;
    }
}
