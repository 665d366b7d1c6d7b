using System.Numerics;
using Engine;
using Kivo.Gameplay;

namespace Game.Tests.Level;

/// <summary>The run's state belongs to one game: another game's run, on another thread at the same time, never shows in it.</summary>
public class RunContextTests : GameFixture
{
    static Road Piece(string name, float length)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var start = new SceneObject(name + "_0");
        start.Transform.SetParent(so.Transform, false);
        var end = new SceneObject(name + "_1");
        end.Transform.SetParent(so.Transform, false);
        end.Transform.LocalPosition = new Vector3(0, 0, length);
        var road = so.AddComponent<Road>();
        road.chain = [start.Transform, end.Transform];
        so.SetActive(true);
        return road;
    }

    sealed record Seen(float Distance, int Points, float Combo, int HeroId, int Grabbed, int Level, bool OwnGround, bool HeardOwnStart);

    static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    // One game: a road of `pieces` pieces `length` long, a run of its own, and a start it hears; it meets the other
    // game between every step so the two write their runs at the same time.
    static Seen PlayOne(int pieces, float length, int marker, Barrier meeting)
    {
        using var host = new HeadlessHost();
        var run = RunContext.Current;
        var heard = new List<Behaviour>();
        run.RunStarting += heard.Add;
        PlayModel.Reset();
        PlayModel.level.index = marker;
        var ground = PlayGround.Instance;
        for (var i = 0; i < pieces; i++)
        {
            Piece("piece" + i, length);
            PlayModel.combo = marker + i;
            PlayModel.heroId = marker;
            PlayModel.result.grabGems++;
            host.Step();
            Assert.True(meeting.SignalAndWait(Patience), "the other game never came");
        }
        run.RaiseRunStarting(ground);
        Assert.True(meeting.SignalAndWait(Patience), "the other game never came");
        return new Seen(Road.GetDistance(0), Road.path.Count, PlayModel.combo, PlayModel.heroId, PlayModel.result.grabGems, PlayModel.level.index,
            ReferenceEquals(ground, PlayGround.Instance) && ReferenceEquals(ground, RunContext.Current.Ground), heard.Count == 1 && heard[0] == ground);
    }

    [Fact]
    public void TwoGamesOnTwoThreads_EachKeepsItsOwnRoadRunAndStart()
    {
        using var meeting = new Barrier(2);
        var seen = new Seen?[2];
        var failed = new Exception?[2];
        Thread Game(int slot, int pieces, float length, int marker)
        {
            var thread = new Thread(() =>
            {
                try { seen[slot] = PlayOne(pieces, length, marker, meeting); }
                catch (Exception e) { failed[slot] = e; }
                finally { meeting.RemoveParticipant(); }
            });
            thread.Start();
            return thread;
        }
        var a = Game(0, pieces: 6, length: 10f, marker: 2);
        var b = Game(1, pieces: 6, length: 3f, marker: 7);
        Assert.True(a.Join(Patience * 2) && b.Join(Patience * 2), "a game did not finish");
        Assert.Null(failed[0]);
        Assert.Null(failed[1]);

        // six pieces end to end: 60 and 18 long, each piece's entry on the last one's exit
        Assert.Equal(new Seen(60f, 12, 7f, 2, 6, 2, true, true), seen[0]);
        Assert.Equal(new Seen(18f, 12, 12f, 7, 6, 7, true, true), seen[1]);
        // and the test's own game saw none of it
        Assert.Empty(Road.path);
        Assert.Equal(0, PlayModel.result.grabGems);
    }
}
