using System.Collections;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Tests.Kit;

namespace Knotfall.Engine.Tests.Input;

/// <summary>
/// A scene's frames kept on a tape play again exactly: started again from the same clocks and
/// physics remainder, with the same input and frame lengths, a reloaded scene (in the same engine,
/// after other bodies have come and gone) ends bit for bit where the recorded one did.
/// </summary>
public sealed class InputTapeTests
{
    private const string PILE = "pile";

    /// <summary>Pushes the ball nearest the pointer at every press; a routine kicks the first ball every 0.7 s of scaled time.</summary>
    private sealed class Pusher : Behaviour
    {
        public List<RigidBody2D> Balls = new();

        protected internal override void OnFirstFrame() => StartRoutine(Kicks());

        private IEnumerator Kicks()
        {
            while (true)
            {
                yield return Wait.Seconds(0.7f);
                Balls[0].AddImpulse(new Vector2(0.6f, 1.2f));
            }
        }

        protected internal override void OnUpdate()
        {
            if (!Input.PrimaryPressed) return;
            var at = Input.PointerPosition / 100f;
            var nearest = Balls.MinBy(b => Vector2.Distance(b.Position, at))!;
            nearest.AddImpulse(Vector2.Normalize(at - nearest.Position + new Vector2(0.01f, 0f)) * 2f);
        }
    }

    private static void BuildPile(GameEngine engine)
    {
        var floor = engine.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -4f, 0f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(12f, 0.5f);
        var pusher = engine.CreateObject("pusher").AddComponent<Pusher>();
        for (var i = 0; i < 12; i++)
        {
            var go = engine.CreateObject($"ball{i}");
            go.Transform.Position = new Vector3(-3f + (i % 6) * 1.05f + (i / 6) * 0.4f, (i / 6) * 1.2f, 0f);
            go.AddComponent<CircleCollider2D>().Radius = 0.45f;
            pusher.Balls.Add(go.AddComponent<RigidBody2D>());
        }
    }

    [Fact]
    public void A_scene_played_again_from_its_tape_ends_bit_for_bit_where_the_recorded_one_did()
    {
        var engine = new GameEngine();
        engine.Scenes.Register(new SceneDefinition(PILE, BuildPile));
        engine.Start();
        for (var i = 0; i < 90; i++) engine.Tick(1f / 60f); // bodies come and go before the play

        engine.Start(PILE);
        var clocks = engine.Time.Capture();
        var remainder = engine.Physics.Accumulator;
        var tape = new InputTape();
        engine.Tape = tape;
        var lengths = new[] { 1f / 60f, 1f / 47f, 1f / 75f, 0.031f };
        for (var i = 0; i < 240; i++)
        {
            engine.Input.SetPointer(new Vector2(50f + i * 3f, -380f + (i % 40) * 4f), held: i % 40 is >= 10 and < 14);
            engine.Tick(lengths[i % lengths.Length]);
        }
        engine.Tape = null;
        var recorded = Poses(engine);

        // Later, on clocks that have run on: the same scene again, from the tape as another process would read it.
        for (var i = 0; i < 33; i++) engine.Tick(1f / 60f);
        var again = InputTape.FromBytes(tape.ToBytes());
        engine.Start(PILE);
        engine.Time.Restore(clocks);
        engine.Physics.Accumulator = remainder;
        for (var i = 0; i < again.Count; i++)
        {
            again.Apply(engine, i);
            engine.Tick(again.Delta(i));
        }

        Assert.Equal(tape.Count, again.Count);
        Assert.Equal(recorded, Poses(engine));
        Assert.Equal(clocks.FrameCount + 240, engine.Time.FrameCount);
    }

    [Fact]
    public void A_tape_keeps_each_frames_keys_and_view_size_and_refuses_bytes_that_are_not_one()
    {
        var engine = new GameEngine();
        var tape = new InputTape();
        engine.Input.SetKeys([Key.Escape]);
        engine.Screen.Size = new Vector2(540, 960);
        tape.Capture(engine, 0.02f);
        engine.Input.EndFrame();
        engine.Input.SetKeys([]);
        engine.Input.PressKeyOnce(Key.F7);
        engine.Screen.Size = new Vector2(360, 640);
        tape.Capture(engine, 0.016f);

        var copy = InputTape.FromBytes(tape.ToBytes());
        var other = new GameEngine();
        copy.Apply(other, 0);
        Assert.Equal((true, true, new Vector2(540, 960), 0.02f), (other.Input.IsKeyHeld(Key.Escape), other.Input.IsKeyPressed(Key.Escape), other.Screen.Size, copy.Delta(0)));
        copy.Apply(other, 1);
        Assert.Equal((false, true, true, new Vector2(360, 640)), (other.Input.IsKeyHeld(Key.Escape), other.Input.IsKeyReleased(Key.Escape), other.Input.IsKeyPressed(Key.F7), other.Screen.Size));

        Assert.Throws<FormatException>(() => InputTape.FromBytes([1, 2, 3]));
        Assert.Throws<FormatException>(() => InputTape.FromBytes(tape.ToBytes()[..^3]));
    }

    private static List<int> Poses(GameEngine engine)
        => engine.Scenes.Active.FindAll<RigidBody2D>().SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Velocity.X, b.Velocity.Y })
            .Select(BitConverter.SingleToInt32Bits).ToList();
}
