/*
 * Drives one EventLogClient directly, without a game, against blocked paths, oversized events and
 * values JSON cannot hold. Each test works in its own temporary folder: Send writes numbered
 * events, Lines and Index read those numbers back, and Warnings picks out the log entries naming
 * this client's file. Break and Mend put a fault in place and remove it, while
 * HostilePaths.Finishes guards the writes that could block on a FIFO.
 */
using System.Text;
using System.Text.Json;
using Emberwick.Game.Tests.Save;

namespace Emberwick.Game.Tests.Services;

/// <summary>The event files under paths and sizes nobody planned for: bounded, whole lines, and a failure told once.</summary>
public sealed class EventLogTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly EventLogClient _client = new("analytics.jsonl");

    public EventLogTests() => _client.Start();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The index identifies an event when it is read back, and the padding sets how long its line
    /// becomes.
    /// </summary>
    private void Send(int index, string padding = "") =>
        _client.Write("event", null, [new("index", index), new("padding", padding)]);

    private List<string> Warnings() =>
        Log.Entries.Where(e => e.level == LogLevel.Warning && e.message.Contains(_client.fileName)).Select(e => e.message).ToList();

    private static List<JsonElement> Lines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    private static int Index(JsonElement e) => e.GetProperty("parameters").GetProperty("index").GetInt32();

    /// <summary>Puts the fault in place; the rotation case fills the file so that the next event needs a move the directory blocks.</summary>
    private void Break(string fault)
    {
        // Clears both files first, since a fault cannot be created where something already lies;
        // deleting a file that does not exist does nothing.
        File.Delete(_client.path);
        File.Delete(_client.rotatedPath);
        switch (fault)
        {
            case "directory in its place": Directory.CreateDirectory(_client.path); break;
            case "FIFO in its place": HostilePaths.MakeFifo(_client.path); break;
            case "link to a device": File.CreateSymbolicLink(_client.path, "/dev/full"); break;
            case "rotation blocked":
                var line = "{\"event\":\"filler\"}\n";
                // The filler line has 19 bytes, so the whole-number division leaves fewer than 19
                // free. An event with parameters is longer than that and forces a move.
                File.WriteAllText(_client.path, string.Concat(Enumerable.Repeat(line, EventLogClient.MaxFileBytes / line.Length)));
                Directory.CreateDirectory(_client.rotatedPath);
                // A file inside keeps the directory from being empty, so that it cannot simply be
                // replaced by the moved file.
                File.WriteAllText(Path.Combine(_client.rotatedPath, "kept"), "");
                break;
        }
    }

    private void Mend(string fault)
    {
        // The full event file stays, so the next event has to carry out the move that was blocked.
        // Recursive deletion is needed because of the file "kept".
        if (fault == "rotation blocked") Directory.Delete(_client.rotatedPath, recursive: true);
        else if (fault == "directory in its place") Directory.Delete(_client.path);
        else File.Delete(_client.path);
    }

    [Theory]
    [InlineData("directory in its place")]
    [InlineData("FIFO in its place")]
    [InlineData("link to a device")]
    [InlineData("rotation blocked")]
    public void A_failure_is_told_once_and_again_only_after_an_event_got_through(string fault)
    {
        string? fifo = fault.StartsWith("FIFO") ? _client.path : null;
        Break(fault);
        // Forty failures in a row must give one warning, not forty.
        HostilePaths.Finishes(() => { for (int i = 0; i < 40; i++) Send(i); }, fifo);
        Assert.Equal(0, _client.eventsWritten);
        Assert.Single(Warnings());

        Mend(fault);
        Send(40);
        Assert.Equal(1, _client.eventsWritten);
        Assert.Equal(40, Index(Lines(_client.path)[^1]));
        Assert.Single(Warnings());

        Break(fault);
        HostilePaths.Finishes(() => { for (int i = 41; i < 50; i++) Send(i); }, fifo);
        Assert.Equal(1, _client.eventsWritten);
        Assert.Equal(2, Warnings().Count);
        // Received counts failed events too: 40 in the first round, 1 after mending and 9 in the
        // second round make 50, of which 1 was written.
        Assert.Equal(50, _client.eventsReceived);
    }

    [Fact]
    public void Each_kind_of_failure_is_told_once_until_an_event_gets_through()
    {
        Directory.CreateDirectory(_client.path);
        Send(0);
        Directory.Delete(_client.path);
        HostilePaths.MakeFifo(_client.path);
        // Not a regular file again, in another shape: the same failure.
        HostilePaths.Finishes(() => Send(1), _client.path);
        Assert.Single(Warnings());
        // Too large for any file: a new failure, and its own warning.
        Send(2, new string('x', EventLogClient.MaxFileBytes));
        Send(3, new string('x', EventLogClient.MaxFileBytes));
        Assert.Equal(2, Warnings().Count);

        File.Delete(_client.path);
        Send(4);
        // After a success the same kind is news again.
        Send(5, new string('x', EventLogClient.MaxFileBytes));
        // The count runs 1 for the blocked path, 2 for the first oversized event, and 3 for the
        // oversized event that follows the success of event 4.
        Assert.Equal(3, Warnings().Count);
        Assert.Equal([4], Lines(_client.path).Select(Index));
    }

    [Fact]
    public void A_full_file_moves_to_dot_1_so_the_two_stay_bounded_and_hold_the_latest_events_in_order()
    {
        const int events = 900;
        // This text is not JSON, so Lines would throw if the move appended to the old file instead
        // of replacing it.
        File.WriteAllText(_client.rotatedPath, "from an older run\n");
        // Padding runs from 200 to 499 characters, so the lines differ in length and do not fill
        // the file evenly.
        for (int i = 0; i < events; i++) Send(i, new string('p', 200 + i % 300));

        Assert.Equal(events, _client.eventsWritten);
        Assert.Empty(Warnings());
        var older = Lines(_client.rotatedPath);
        var current = Lines(_client.path);
        foreach (var path in new[] { _client.path, _client.rotatedPath })
            Assert.InRange(new FileInfo(path).Length, 1, EventLogClient.MaxFileBytes);
        // Moved when full, not early: the next line would not have fitted.
        Assert.True(new FileInfo(_client.rotatedPath).Length + 700 > EventLogClient.MaxFileBytes);
        var indices = older.Concat(current).Select(Index).ToList();
        // The kept numbers must be unbroken and end at 899: if 600 events are left, they have to
        // be 300 to 899 in that order.
        Assert.Equal(Enumerable.Range(events - indices.Count, indices.Count), indices);
    }

    public static TheoryData<string> LineCases() => ["previous line cut short", "value not a number", "parameter with a lone surrogate", "parameter not finite"];

    [Theory]
    [MemberData(nameof(LineCases))]
    public void Every_event_is_one_whole_json_line(string kind)
    {
        // The cut line has no line break, so the new event must start on a line of its own; joined
        // to the remnant it would not parse.
        if (kind == "previous line cut short") File.WriteAllText(_client.path, "{\"event\":\"cut");
        float? value = kind == "value not a number" ? float.NaN : 2f;
        object parameter = kind switch
        {
            "parameter with a lone surrogate" => "a\ud800b",
            "parameter not finite" => double.PositiveInfinity,
            _ => "plain",
        };

        _client.Write("event", value, [new("index", 7), new("p", parameter)]);

        Assert.Equal(1, _client.eventsWritten);
        string last = File.ReadAllLines(_client.path, Encoding.UTF8)[^1];
        var e = JsonDocument.Parse(last).RootElement;
        Assert.Equal(7, Index(e));
        Assert.True(e.TryGetProperty("value", out _));
        Assert.Empty(Warnings());
    }
}
