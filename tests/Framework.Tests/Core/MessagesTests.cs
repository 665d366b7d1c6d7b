/*
 * Checks whom each way of sending a message reaches and how Messages.Param matches and casts its
 * content. Node builds small object trees; Receiver records what arrives in Got and then runs the
 * optional React, while Silent does not implement IMessages and serves as a sender or as a
 * payload. Some tests use React to move objects or send further messages in the middle of a
 * delivery, which must neither lose nor change the message being delivered.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Core;

public class MessagesTests
{
    sealed class Receiver : Behaviour, IMessages
    {
        public readonly List<Messages.Param> Got = new();
        public Action<Messages.Param>? React;
        /// <summary>
        /// Records before reacting, so when React sends a nested message that comes back here, the
        /// outer one still stands first in Got.
        /// </summary>
        public void OnMessage(Messages.Param message) { Got.Add(message); React?.Invoke(message); }
    }

    sealed class Silent : Behaviour;

    static SceneObject Node(string name, SceneObject? parent = null)
    {
        var so = new SceneObject(name);
        if (parent != null) so.Transform.SetParent(parent.Transform, false);
        return so;
    }

    [Fact]
    public void Broadcast_ReachesWholeSubtree_AndNothingOutside()
    {
        using var host = new HeadlessHost();
        // Two separate roots: the message starts at roadA and must reach receivers one and two
        // levels down, passing through group, which has none, but not roadB.
        var roadA = Node("roadA");
        var roadB = Node("roadB");
        var group = Node("group", roadA);
        var deep = Node("deep", group).AddComponent<Receiver>();
        var near = Node("near", roadA).AddComponent<Receiver>();
        var other = Node("other", roadB).AddComponent<Receiver>();
        var sender = roadA.AddComponent<Silent>();
        var blast = roadA.Transform;

        sender.BroadcastMessage(GameMessage.OnGrenade, blast);

        Assert.Single(deep.Got);
        Assert.Single(near.Got);
        Assert.Empty(other.Got);
        Assert.True(deep.Got[0].Is(GameMessage.OnGrenade));
        // The payload must arrive as the very same object, not merely an equal one.
        Assert.Same(blast, deep.Got[0].As<Transform>());
    }

    [Theory]
    [InlineData("send", new[] { "self" })]
    [InlineData("message", new[] { "self" })]
    [InlineData("broadcast", new[] { "self", "child" })]
    [InlineData("upward", new[] { "self", "parent", "root" })]
    public void Delivery_ReachesTheRightObjects(string how, string[] expected)
    {
        using var host = new HeadlessHost();
        var got = new List<string>();
        // Each receiver adds its name to the shared list on delivery, so the final comparison
        // checks the order as well as the set: upward must give self, parent, root.
        SceneObject Make(string name, SceneObject? parent)
        {
            var so = Node(name, parent);
            so.AddComponent<Receiver>().React = _ => got.Add(name);
            return so;
        }
        var root = Make("root", null);
        var parent = Make("parent", root);
        var self = Make("self", parent);
        Make("child", self);
        // The sibling appears in no expected list; it would expose a delivery that spreads
        // sideways through the parent.
        Make("sibling", parent);
        var sender = self.GetComponent<Receiver>()!;
        switch (how)
        {
            case "send": sender.SendMessage(GameMessage.OnHole, null); break;
            case "message": sender.Message(GameMessage.OnHole, null); break;
            case "broadcast": sender.Broadcast(GameMessage.OnHole, null); break;
            // Upward sending starts from the scene object and includes that object's own receiver;
            // the other three start from the component.
            case "upward": self.SendMessageUpward(GameMessage.OnRigided, sender); break;
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ObjectWithoutReceiver_IsNoError()
    {
        using var host = new HeadlessHost();
        var lonely = Node("lonely").AddComponent<Silent>();
        // None of the objects has a receiver, so the test passes simply when no call throws.
        lonely.SendMessage(GameMessage.OnHole, lonely);
        lonely.BroadcastMessage(GameMessage.OnHole, lonely);
        lonely.SceneObject.SendMessageUpward(GameMessage.OnHole, lonely);
    }

    [Fact]
    public void Upward_FromTwoLevelsInsideGroup_ReachesGroup_EvenWhenGroupReparentsDuringDelivery()
    {
        using var host = new HeadlessHost();
        var world = Node("world");
        var group = Node("group", world);
        var inner = Node("inner", group);
        var obstacle = Node("obstacle", inner);
        var groupReceiver = group.AddComponent<Receiver>();
        groupReceiver.React = m =>
        {
            // a group moves the obstacle out while the message is still being delivered
            var o = m.As<Silent>()!;
            // Moves the obstacle from inner to world while the message is on its way up from it.
            o.Transform.SetParent(world.Transform);
        };
        var worldReceiver = world.AddComponent<Receiver>();
        var sender = obstacle.AddComponent<Silent>();
        obstacle.SendMessageUpward(GameMessage.OnRigided, sender);
        Assert.Single(groupReceiver.Got);
        // World is both an ancestor of group and the obstacle's new parent, yet it must get the
        // message exactly once.
        Assert.Single(worldReceiver.Got);
        Assert.Same(world.Transform, obstacle.Transform.Parent);
    }

    [Theory]
    [InlineData(GameMessage.OnHole, GameMessage.OnHole, true)]
    [InlineData(GameMessage.OnHole, GameMessage.OnGrenade, false)]
    [InlineData(GameMessage.Null, GameMessage.Null, true)]
    public void Is_ComparesType(GameMessage type, GameMessage expected, bool result)
        => Assert.Equal(result, new Messages.Param(type, null).Is(expected));

    /// <summary>
    /// A boxed int 2 or long 3 matches the member with that value, whatever the integer type; the
    /// string "OnHole" does not match by name.
    /// </summary>
    [Theory]
    [InlineData(2, GameMessage.OnHole, true)]
    [InlineData(3L, GameMessage.OnRigided, true)]
    [InlineData(1, GameMessage.OnHole, false)]
    [InlineData("OnHole", GameMessage.OnHole, false)]
    public void Is_AGameMessage_MatchesIntegerTypesByValue(object type, GameMessage expected, bool result)
        => Assert.Equal(result, new Messages.Param(type, null).Is(expected));

    [Fact]
    public void Param_DefaultTypeIsZero_AsAndIsOnParameter()
    {
        var p = new Messages.Param();
        // An empty Param matches both 0 and GameMessage.Null, and its missing parameter reads as
        // the default of whatever type is asked for.
        Assert.True(p.Is(0));
        Assert.True(p.Is(GameMessage.Null));
        Assert.Null(p.As<string>());
        Assert.Equal(0, p.As<int>());
        Assert.False(p.Is<string>());
        var withValue = new Messages.Param(GameMessage.OnHole, "hole");
        Assert.True(withValue.Is<string>());
        Assert.False(withValue.Is<int>());
        Assert.Equal("hole", withValue.As<string>());
        // Only a missing parameter falls back to a default; one that is present but of another
        // type throws, so test with Is first when the type is uncertain.
        Assert.Throws<InvalidCastException>(() => withValue.As<Transform>());
    }

    [Fact]
    public void AReceiverThatSendsAnotherMessage_KeepsItsOwn_AndEveryoneGetsTheirs()
    {
        using var host = new HeadlessHost();
        var obstacle = Node("obstacle").AddComponent<Receiver>();
        var group = Node("group").AddComponent<Receiver>();
        var holeObject = Node("hole");
        var hole = holeObject.AddComponent<Silent>();
        Messages.Param? seenAfterNested = null;
        obstacle.React = m =>
        {
            // The upward send below starts at the obstacle itself and re-enters this handler with
            // OnRigided; without this return it would send again without end.
            if (!m.Is(GameMessage.OnHole)) return;
            obstacle.SendMessageUpward(GameMessage.OnRigided, obstacle);
            group.SendMessage(GameMessage.OnRigided, "from the obstacle");
            // Taken after both nested sends, to show that the outer message still has its own type
            // and payload.
            seenAfterNested = m;
        };

        // Nobody receives this one; the next delivery must carry its own content and nothing left
        // over from here.
        hole.SendMessage(GameMessage.OnGrenade, holeObject.Transform);
        obstacle.SendMessage(GameMessage.OnHole, hole);

        Assert.True(seenAfterNested!.Value.Is(GameMessage.OnHole));
        Assert.Same(hole, seenAfterNested.Value.As<Silent>());
        Assert.Equal(2, obstacle.Got.Count);
        Assert.True(obstacle.Got[0].Is(GameMessage.OnHole));
        Assert.True(obstacle.Got[1].Is(GameMessage.OnRigided));
        Assert.Same(obstacle, obstacle.Got[1].As<Receiver>());
        Assert.Equal("from the obstacle", Assert.Single(group.Got).As<string>());
    }
}
