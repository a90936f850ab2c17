using System.Diagnostics;
using System.Globalization;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;
using Xunit.Abstractions;
using Writer = Concentric.StoreWriter.Program;

namespace Concentric.Tests.Data;

/// <summary>
/// A child process saves the store in a loop and is killed with SIGKILL at random moments. After every
/// kill the store must open cleanly and hold a state that was written whole, never one older than the
/// last save the child reported as done. The child saves either with a flush on its own thread or as a
/// frame ends, through the save thread.
/// </summary>
public class StoreCrashTests(ITestOutputHelper output)
{
    private const int CYCLES = 500;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_killed_at_random_moments_always_reopens_whole_and_up_to_date(bool onSaveThread)
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "crash");
        var random = new Random(20260115);
        var lastAck = 0;
        var killedMidWrite = 0;
        var watch = Stopwatch.StartNew();

        for (var cycle = 0; cycle < CYCLES; cycle++)
        {
            var (acked, sawAck) = RunAndKill(folder, random, onSaveThread);
            if (sawAck)
            {
                killedMidWrite++;
            }

            lastAck = Math.Max(lastAck, acked);

            // Disposed before the next writer starts: a reader holds the folder's lock as long as it lives.
            using var store = new FilePreferenceStore(folder);
            var counter = store.GetInt(Writer.COUNTER_KEY, 0);
            Assert.False(Directory.Exists(Path.Combine(folder, DamagedText.FOLDER_NAME)), $"cycle {cycle}: a file was found damaged");
            Assert.True(counter >= lastAck, $"cycle {cycle}: the store holds {counter}, older than the acknowledged {lastAck}");
            Assert.True(counter <= lastAck + 1, $"cycle {cycle}: the store holds {counter}, beyond the one write after {lastAck}");
            Assert.Equal(Writer.Payload(counter), store.GetString(Writer.PAYLOAD_KEY));
            Assert.Equal(counter / 7f, store.GetFloat(Writer.RATIO_KEY));
            lastAck = counter;
        }

        output.WriteLine($"{CYCLES} kill cycles ({killedMidWrite} during the write loop) in {watch.Elapsed.TotalSeconds:F1} s; last counter {lastAck}");
        Assert.True(killedMidWrite > CYCLES / 2);
        Assert.True(lastAck > CYCLES);
    }

    /// <summary>Starts the writer, kills it after a random delay, and returns the last save it reported.</summary>
    private static (int Acked, bool SawAck) RunAndKill(string folder, Random random, bool onSaveThread)
    {
        using var process = onSaveThread
            ? ChildProcess.Start("Concentric.StoreWriter.dll", folder, Writer.SAVE_THREAD)
            : ChildProcess.Start("Concentric.StoreWriter.dll", folder);
        var acked = 0;
        var firstAck = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            // Only whole lines count: a kill can cut the last one short.
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("ack ", StringComparison.Ordinal) && line.EndsWith(" .", StringComparison.Ordinal)
                    && int.TryParse(line.AsSpan(4, line.Length - 6), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    Volatile.Write(ref acked, n);
                    firstAck.Set();
                }
            }
        })
        { IsBackground = true };
        reader.Start();

        // One kill in ten lands during start-up and loading; the rest during the write loop.
        var duringLoop = random.Next(10) != 0;
        if (duringLoop)
        {
            if (!firstAck.Wait(TimeSpan.FromSeconds(20)))
            {
                process.Kill();
                throw new InvalidOperationException("The store writer reported no save: " + process.StandardError.ReadToEnd());
            }

            Thread.Sleep(random.Next(0, 12));
        }
        else
        {
            Thread.Sleep(random.Next(0, 60));
        }

        process.Kill();
        process.WaitForExit();
        reader.Join();
        return (Volatile.Read(ref acked), duringLoop);
    }
}
