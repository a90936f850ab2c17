using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;

namespace Concentric.Tests.Integration;

/// <summary>A local SDK's session number: what a stored file gives the next session and what is written back.</summary>
public sealed class SessionCounterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null, 1)]
    [InlineData("7", 8)]
    [InlineData(" 7\n", 8)]
    [InlineData("0", 1)]
    [InlineData("-4", 1)]
    [InlineData("seven", 1)]
    [InlineData("2147483647", 2147483647)]
    public void The_next_session_follows_the_stored_number_and_anything_else_starts_anew(string? stored, int next)
    {
        var path = Path.Combine(_host.DataFolder, "sdk", "counter.session");
        if (stored != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, stored);
        }

        var counter = new SessionCounter(path);
        Assert.Equal(next, counter.Next());
        Assert.Equal(next, counter.Current);
        Assert.Equal(next.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        // What is not a number from 1 up is damage: kept aside as it was, and named.
        var damaged = stored != null && next == 1;
        var copies = Path.Combine(_host.DataFolder, "sdk", DamagedText.FOLDER_NAME);
        Assert.Equal(damaged ? new[] { stored } : [], Directory.Exists(copies) ? Directory.GetFiles(copies).Select(File.ReadAllText).ToArray() : []);
        Assert.Equal(damaged, _host.LogCapture.Contains($"Session number '{path}' is not a number", Concentric.Engine.LogLevel.Warning));
        // The file is read once; later sessions count on from memory and still reach the file.
        File.WriteAllText(path, "100");
        var after = next == int.MaxValue ? next : next + 1;
        Assert.Equal(after, counter.Next());
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(path));
    }

    [Fact]
    public void A_counter_that_cannot_be_read_or_saved_says_so_and_counts_on()
    {
        var folder = Path.Combine(_host.DataFolder, "sdk");
        // A folder where the file should be, which cannot be moved aside (a file holds the name of the folder for
        // damaged copies): it cannot be read nor replaced.
        var path = Path.Combine(folder, "counter.session");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(folder, DamagedText.FOLDER_NAME), "in the way");

        var counter = new SessionCounter(path);
        Assert.Equal(1, counter.Next());
        Assert.Equal(2, counter.Next());
        Assert.Contains(_host.LogCapture.Messages(), message => message.Contains("cannot be read"));
        Assert.Contains(_host.LogCapture.Messages(), message => message.Contains("Session number could not be saved"));
    }

    [Fact]
    public void The_number_is_replaced_whole_never_rewritten_in_place()
    {
        // A reader holding the old file still sees the old number: a crash mid-write cannot tear it.
        var path = Path.Combine(_host.DataFolder, "sdk", "counter.session");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "7");
        using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        Assert.Equal(8, new SessionCounter(path).Next());
        Assert.Equal("7", new StreamReader(old).ReadToEnd());
        Assert.Equal("8", File.ReadAllText(path));
    }
}
