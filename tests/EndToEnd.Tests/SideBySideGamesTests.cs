using Bots;
using Engine;
using Kivo.Gameplay;
using Kivo.Replays;

namespace EndToEnd.Tests;

/// <summary>
/// Two whole games in one process, each on its own thread with its own host: each boots a returning player, starts a
/// run from the main menu and lets a bot steer it. Played side by side, frames interleaved, each must end exactly as
/// it does when played alone: nothing one game owns (its run, its profile, its draws, its data folder) leaks into the other.
/// </summary>
public sealed class SideBySideGamesTests
{
    /// <summary>Frames each game plays before it waits for the other, so the two really run at the same time.</summary>
    const int FramesBetweenMeetings = 10;

    static readonly TimeSpan MeetingPatience = TimeSpan.FromMinutes(3);

    /// <summary>What the player saw at the end of a run, and where the run stood to the last bit.</summary>
    sealed record RunSeen(int Level, string Ending, int Obstacles, int Swallowed, int GemsPlaced, int GemsSwallowed, float BestCombo, int Frames, string FinalHash)
    {
        public float SwallowedShare => Obstacles > 0 ? (float)Swallowed / Obstacles : 0f;
    }

    sealed record Match(int Level, int Seed);

    static RunSeen Play(Match match, Action meet)
    {
        using var game = new HeadlessGame(match.Seed);
        meet();
        Assert.True(game.BootReturning(match.Level), $"level {match.Level}: the main menu did not open");
        meet();
        Assert.True(game.StartRun(), $"level {match.Level}: the run did not start");
        var player = PlayGround.player!;
        var obstacles = SceneObject.FindObjectsByType<Obstacle>().Count(o => o is not Gem);
        var bot = new SteeringBot(game.Host, BotSkill.Casual, match.Seed);
        var frames = 0;
        var limit = (int)(240f / game.Host.FrameTime);
        while (frames < limit && player.IsAlive && player.State == Player.StateMode.Moving)
        {
            bot.Frame();
            if (++frames % FramesBetweenMeetings == 0) meet();
        }
        var result = PlayModel.result;
        var swallowedObstacles = bot.Swallowed.Count - result.grabGems;
        return new RunSeen(PlayModel.level.index, player.State.ToString(), obstacles, swallowedObstacles, result.totalGems, result.grabGems,
            bot.MaxCombo, frames, RunStateHash.Compute());
    }

    static RunSeen Alone(Match match) => Play(match, () => { });

    /// <summary>Both matches at once, one thread each, meeting every few frames; each thread's result or its failure.</summary>
    static (RunSeen A, RunSeen B) SideBySide(Match a, Match b)
    {
        using var meeting = new Barrier(2);
        void Meet()
        {
            if (!meeting.SignalAndWait(MeetingPatience)) throw new TimeoutException("the other game never came to the meeting");
        }
        RunSeen? seenA = null, seenB = null;
        Exception? failedA = null, failedB = null;
        Thread Start(Match match, Action<RunSeen> done, Action<Exception> failed)
        {
            var thread = new Thread(() =>
            {
                try { done(Play(match, Meet)); }
                catch (Exception e) { failed(e); }
                // a game that ended (or failed) no longer holds the other back
                finally { meeting.RemoveParticipant(); }
            }, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = $"game level {match.Level}" };
            thread.Start();
            return thread;
        }
        var threadA = Start(a, s => seenA = s, e => failedA = e);
        var threadB = Start(b, s => seenB = s, e => failedB = e);
        threadA.Join();
        threadB.Join();
        if (failedA != null || failedB != null)
            throw new AggregateException("a game played beside another failed", new[] { failedA, failedB }.OfType<Exception>());
        return (seenA!, seenB!);
    }

    [Fact]
    public void TwoGamesOnTwoThreads_EachEndsExactlyAsItDoesAlone()
    {
        var a = new Match(Level: 5, Seed: 1);
        var b = new Match(Level: 3, Seed: 2);
        var aloneA = Alone(a);
        var aloneB = Alone(b);
        // the two runs are different runs, or the comparison below would prove nothing
        Assert.NotEqual(aloneA.FinalHash, aloneB.FinalHash);
        Assert.True(aloneA.Frames > 300 && aloneB.Frames > 300, $"runs too short to overlap: {aloneA.Frames} and {aloneB.Frames} frames");
        Assert.True(aloneA.Swallowed + aloneA.GemsSwallowed > 0 && aloneB.Swallowed + aloneB.GemsSwallowed > 0, "a bot swallowed nothing");

        var (besideA, besideB) = SideBySide(a, b);

        Assert.Equal(aloneA, besideA);
        Assert.Equal(aloneB, besideB);
    }
}
