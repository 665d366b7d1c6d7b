/*
 * Runs the one-day export against a store filled beforehand, then reads the written JSON lines
 * back and checks their order, their fields and the console message.
 */
using System.Text.Json.Nodes;

namespace Server.Tests;

public class EventExportTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task ExportedDay_IsOneLinePerEvent_OldestFirst_WithItsDeviceAndFields(string backend)
    {
        var options = await StoreUnderTest.OptionsForAsync(backend);
        try
        {
            var day = TestEvents.Noon;
            await using (var store = await EventStores.OpenAsync(options))
            {
                // Device b goes in first although a's event is two minutes older, so the file
                // order must come from event time. The progression a day later must be left out.
                await store.InsertAsync(new EventBatch("b", [TestEvents.Resource("b", day.AddMinutes(2)), TestEvents.Progression("b", 4, day.AddDays(1))], 0));
                await store.InsertAsync(new EventBatch("a", [TestEvents.Progression("a", 7, day)], 0));
            }
            // Noon's UTC date picks the day and also names the file, 2026-03-14.jsonl.
            options.ExportDay = DateOnly.FromDateTime(day.UtcDateTime);
            var console = new StringWriter();

            // The return value is the number of exported events: 2 of the 3 stored.
            Assert.Equal(2, await EventExport.RunAsync(options, console));

            var lines = File.ReadAllLines(Path.Combine(options.DataFolder, "events", "2026-03-14.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
            Assert.Equal(["a", "b"], lines.Select(l => l["device"]!.GetValue<string>()));
            Assert.Equal(["progression", "resource"], lines.Select(l => l["type"]!.GetValue<string>()));
            // The level sits third in the progression array and is written as text, not as a
            // number.
            Assert.Equal("7", lines[0]["progression"]![2]!.GetValue<string>());
            Assert.Equal("Hero_3", lines[1]["itemId"]!.GetValue<string>());
            Assert.Contains("Exported 2 events of 2026-03-14", console.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            await StoreUnderTest.ForgetAsync(options);
            ScratchFolder.Remove(options.DataFolder);
        }
    }
}
