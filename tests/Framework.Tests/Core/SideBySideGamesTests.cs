/*
 * Checks that framework state held behind static members belongs to the running game and not to
 * the process. One test runs two hosts on two threads in step and looks for lines, commands or
 * settings that crossed over. The other fills the statics of one game, restarts through the base
 * class and expects the starting values again. A new static that keeps state in the framework can
 * be covered by filling it before the restart and checking it after.
 */
using Engine;
using Framework.Tests.Services;
using Vardek;

namespace Framework.Tests.Core;

using Console = Vardek.Console;

/// <summary>What the framework keeps belongs to one game: two games running at once, or one after another, never share it.</summary>
public class SideBySideGamesTests : ServicesTestBase
{
    const int Lines = 40;

    /// <summary>
    /// What one thread saw in its own game. The main thread reads it only after both threads are
    /// joined.
    /// </summary>
    sealed class Game
    {
        public readonly List<string> ran = new();
        public string[] logged = [];
        public GameManager? manager;
        public UiShowHideConfig? config;
        public int reminders;
    }

    [Fact]
    public void TwoGamesOnTwoThreads_EachConsoleShowsItsOwnLines_AndEachQueueRunsItsOwnCommands()
    {
        var games = new[] { new Game(), new Game() };
        // both games step their frames in lockstep, so their frames really do interleave
        using var lockstep = new Barrier(games.Length);
        Exception? failure = null;
        var threads = Enumerable.Range(0, games.Length).Select(g => new Thread(() =>
        {
            try
            {
                var game = games[g];
                using var host = new HeadlessHost();
                Console.Enabled = true;
                game.manager = GameManager.Game;
                UiShowHideConfig.Instance = game.config = new UiShowHideConfig();
                // Game 0 gets one reminder and game 1 gets two, so a shared list would give at
                // least one of them the wrong count.
                LocalNotification.items = Enumerable.Range(0, g + 1).Select(_ => new LocalNotificationItem()).ToList();
                PopupQueue.Add(() => game.ran.Add("game " + g));
                for (int i = 0; i < Lines; i++)
                {
                    // Neither thread logs line i before the other has also reached it, which keeps
                    // both games busy at the same time.
                    lockstep.SignalAndWait();
                    Log.Info($"game {g} line {i}");
                    host.Step(Console.DrainInterval);
                }
                // Extra frames let the last lines reach the console before it is read.
                host.Step(Console.DrainInterval * 4);
                Assert.Same(game.manager, GameManager.Game);
                Assert.Same(game.config, UiShowHideConfig.Instance);
                game.reminders = LocalNotification.items.Count;
                // The filter drops unrelated log lines but keeps those of either game, so a line
                // from the other game would still break the comparison below.
                game.logged = Console.Lines.Select(l => l.text).Where(t => t.StartsWith("game ", StringComparison.Ordinal)).ToArray();
            }
            catch (Exception e)
            {
                failure ??= e;
                // A thread that failed no longer signals. Leaving the barrier keeps the other
                // thread from waiting for it forever and hanging the joins.
                lockstep.RemoveParticipant();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Null(failure);

        for (int g = 0; g < games.Length; g++)
        {
            Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"game {g} line {i}"), games[g].logged);
            Assert.Equal(["game " + g], games[g].ran);
            Assert.Equal(g + 1, games[g].reminders);
        }
        Assert.NotSame(games[0].manager, games[1].manager);
    }

    [Fact]
    public void NextGame_StartsWithNoneOfTheGameBeforeIt()
    {
        // Everything set from here on must differ from its starting value, or the checks after the
        // restart would prove nothing.
        Console.Enabled = true;
        Console.GraphicsMemoryMb = 512;
        Console.OnSwitchOff = () => { };
        var manager = GameManager.Game;
        PopupQueue.Commands.Add(new PopupQueue.Command());
        LocalNotification.items.Add(new LocalNotificationItem());
        LocalNotification.OnScheduleNotification += () => { };
        UiShowHideConfig.Instance = new UiShowHideConfig();
        Log.Info("from the first game");
        Host.Step(Console.DrainInterval * 3);
        Assert.NotEmpty(Console.Lines);

        Restart();

        Assert.False(Console.Enabled);
        Assert.Empty(Console.Lines);
        Assert.Equal(0, Console.GraphicsMemoryMb);
        Assert.Null(Console.OnSwitchOff);
        // Existing is read before Game, because asking for Game can bring a new manager into
        // being.
        Assert.Null(GameManager.Existing);
        Assert.NotSame(manager, GameManager.Game);
        Assert.Empty(PopupQueue.Commands);
        Assert.Empty(LocalNotification.items);
        Assert.Empty(UiShowHide.All);
        Assert.Empty(Http.Requests);
        Assert.Equal(string.Empty, PlayerPrefsEx.LastSaveError);
    }
}
