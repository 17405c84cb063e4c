/*
 * Checks that GetOrAddComponent returns the first component of the requested type and adds one
 * only when the object has none.
 */
using Knotfall.Engine.Core;
using Knotfall.Game.Util;

namespace Knotfall.Game.Tests.Util;

public class ExtensionsTests
{
    private sealed class Body : Component { }
    private sealed class Other : Component { }

    private static GameObject NewObject()
    {
        var game = new GameRig();
        game.StartEmptyScene("s");
        return game.Engine.CreateObject("point");
    }

    [Fact]
    public void Two_calls_add_at_most_one_and_the_second_returns_the_firsts_component()
    {
        var go = NewObject();
        // A component of another type must not pass for a Body, so the first call below still has
        // to add one.
        go.AddComponent<Other>();
        var first = go.GetOrAddComponent<Body>();
        var second = go.GetOrAddComponent<Body>();
        Assert.Same(first, second);
        Assert.Single(go.GetComponents<Body>());
        Assert.Equal(BehaviourState.Enabled, first.State); // added to a live object: brought up at once
    }

    [Fact]
    public void Object_that_already_has_one_gets_no_second()
    {
        var go = NewObject();
        var existing = go.AddComponent<Body>();
        go.AddComponent<Body>();
        Assert.Same(existing, go.GetOrAddComponent<Body>()); // the first one found
        // Both were added by hand above, so a count of 2 shows that the call added no third.
        Assert.Equal(2, go.GetComponents<Body>().Count);
    }
}
