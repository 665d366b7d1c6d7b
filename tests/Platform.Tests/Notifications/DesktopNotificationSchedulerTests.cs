/*
 * Tests the desktop scheduler's list of pending notifications and the file that keeps it between
 * starts. A channel must be registered before a notification can be sent to it. A restart is
 * played by building another scheduler over the same data folder, so whatever the new one knows
 * came from the file.
 */
using Engine;

namespace Platform.Tests.Notifications;

public class DesktopNotificationSchedulerTests : PlatformFixture
{
    static readonly NotificationChannel Channel = new() { Id = "com.kivo.potholerush", Name = "Pothole Rush", Importance = NotificationImportance.High };

    /// <summary>
    /// The fixed base date makes two calls with the same seconds give equal times, which the
    /// restart test relies on. SmallIcon is left unset on purpose of the null check there.
    /// </summary>
    static LocalNotificationRequest Request(string title, int inSeconds) =>
        new() { Title = title, Text = "Come back", FireTime = new DateTime(2030, 1, 2, 3, 4, 5).AddSeconds(inSeconds), LargeIcon = "app_icon" };

    [Fact]
    public void Pending_AreKeptInTheDataFolder_AndReadBackAfterARestart()
    {
        var first = new DesktopNotificationScheduler();
        first.RegisterNotificationChannel(Channel);
        Assert.True(first.SendNotification(Request("Hole", 60), Channel.Id) > 0);
        Assert.True(first.SendNotification(Request("Gems", 120), Channel.Id) > 0);

        // No channel is registered here: reading the saved list back doesn't depend on it.
        var again = new DesktopNotificationScheduler();
        var pending = again.PendingNotifications;
        Assert.Equal(["Hole", "Gems"], pending.Select(p => p.Title));
        Assert.Equal(Request("Gems", 120).FireTime, pending[1].FireTime);
        Assert.Equal("app_icon", pending[0].LargeIcon);
        // An icon that was never set must come back as null, not as an empty string.
        Assert.Null(pending[0].SmallIcon);
        Assert.Equal(Channel.Id, pending[0].ChannelId);
    }

    [Fact]
    public void CancelAll_ClearsThemForTheNextStartToo()
    {
        var scheduler = new DesktopNotificationScheduler();
        scheduler.RegisterNotificationChannel(Channel);
        scheduler.SendNotification(Request("Hole", 60), Channel.Id);
        scheduler.CancelAllNotifications();
        Assert.Empty(scheduler.PendingNotifications);
        // The fresh scheduler proves the file was emptied too, not just the list in memory.
        Assert.Empty(new DesktopNotificationScheduler().PendingNotifications);
    }

    [Fact]
    public void UnknownChannel_IsRefused()
    {
        using var log = Log.Capture();
        var scheduler = new DesktopNotificationScheduler();
        // A refused request returns -1, while accepted ones return an id above zero.
        Assert.Equal(-1, scheduler.SendNotification(Request("Hole", 60), "nobody"));
        Assert.Empty(scheduler.PendingNotifications);
        Assert.True(log.Contains(LogLevel.Warning, "unknown channel"));
    }

    /// <summary>
    /// The cases are text that isn't JSON, JSON whose id has the wrong type, and JSON with an array
    /// where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"pending\":[{\"id\":\"x\"}]}")]
    [InlineData("[]")]
    public void BrokenFile_IsSetAside_AndTheListStartsEmpty(string content)
    {
        var path = Path.Combine(DataDir, DesktopNotificationScheduler.FileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();
        var scheduler = new DesktopNotificationScheduler();
        Assert.Empty(scheduler.PendingNotifications);
        Assert.True(log.Contains(LogLevel.Warning, "can't be read"));
        // The unreadable content is kept under a new name, so it can still be looked at.
        Assert.Contains(Directory.GetFiles(DataDir), f => Path.GetFileName(f).StartsWith("notifications.corrupt-", StringComparison.Ordinal));

        // Saving must work again afterwards: a further scheduler finds exactly the one new
        // notification.
        scheduler.RegisterNotificationChannel(Channel);
        scheduler.SendNotification(Request("Fresh", 60), Channel.Id);
        Assert.Equal("Fresh", Assert.Single(new DesktopNotificationScheduler().PendingNotifications).Title);
    }
}
