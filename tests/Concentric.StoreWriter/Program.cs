using System.Globalization;
using Concentric.Engine;

namespace Concentric.StoreWriter;

/// <summary>
/// The writer of the store's crash test: saves the store in a loop until it is killed, and reports
/// every save that returned with "ack N ." on its own line. The test kills it at random moments and
/// checks the store after each kill. With <see cref="SAVE_THREAD"/> it saves as a frame ends, through the
/// save thread, and reports a save once the store says every change is on disk. With
/// <see cref="GamePlayer.ARGUMENT"/> it plays the game itself instead.
/// </summary>
public static class Program
{
    public const string COUNTER_KEY = "counter";
    public const string PAYLOAD_KEY = "payload";
    public const string RATIO_KEY = "ratio";
    public const string SAVE_THREAD = "--save-thread";

    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] is not (SAVE_THREAD or GamePlayer.ARGUMENT)))
        {
            Console.Error.WriteLine($"usage: Concentric.StoreWriter DATA_DIR [{SAVE_THREAD}|{GamePlayer.ARGUMENT}]");
            return 2;
        }

        var onSaveThread = args.Length == 2;

        // A test that dies without killing its writer closes this pipe: the writer must not loop on alone.
        if (Console.IsInputRedirected)
        {
            new Thread(() =>
            {
                Console.In.ReadToEnd();
                Environment.Exit(3);
            })
            { IsBackground = true }.Start();
        }

        if (args.Length == 2 && args[1] == GamePlayer.ARGUMENT)
        {
            return GamePlayer.Run(args[0]);
        }

        var store = new FilePreferenceStore(args[0]);
        var counter = store.GetInt(COUNTER_KEY, 0);
        var output = Console.Out;
        while (true)
        {
            counter++;
            store.SetInt(COUNTER_KEY, counter);
            store.SetString(PAYLOAD_KEY, Payload(counter));
            store.SetFloat(RATIO_KEY, counter / 7f);
            if (onSaveThread)
            {
                store.SaveIfChanged();
                while (store.HasUnsavedChanges)
                {
                    if (store.FailedWrites > 0)
                    {
                        Console.Error.WriteLine("save failed: " + store.LastSaveProblem);
                        return 1;
                    }

                    Thread.Yield();
                }
            }
            else if (!store.Flush())
            {
                Console.Error.WriteLine("save failed");
                return 1;
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ack {counter} ."));
            output.Flush();
        }
    }

    /// <summary>The text stored with a counter: its length varies so that writes take different times.</summary>
    public static string Payload(int counter)
    {
        var length = (int)((uint)counter * 7919u % 40_000u);
        return string.Create(length, counter, static (span, seed) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = (char)('a' + (seed + i) % 26);
            }
        });
    }
}
