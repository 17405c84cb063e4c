using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Input;

/// <summary>
/// What the host gave the engine in each frame, in order: the frame's length, the primary button
/// and the pointer, the keys, and the size of the view. The engine is deterministic in these, so a
/// scene started from the same state and handed the same frames again (<see cref="Apply"/>, then a
/// tick of <see cref="Delta"/>) plays exactly as it did, on another run or in another process.
/// </summary>
/// <remarks>
/// While <see cref="Recording"/> is on and the tape is the engine's <see cref="GameEngine.Tape"/>,
/// every tick appends its frame before anything reads the input. Frames are kept in chunks of
/// <see cref="CHUNK_FRAMES"/> (a little over a minute at 60 frames a second), the first one made
/// with the tape, so an idle frame allocates nothing; key states and view sizes change rarely and
/// are kept once each, frames pointing at them.
/// </remarks>
public sealed class InputTape
{
    public const int CHUNK_FRAMES = 4096;

    [Flags]
    private enum Buttons : byte { None = 0, Held = 1, Pressed = 2, Released = 4, InView = 8 }

    private struct Frame
    {
        public float Delta;
        public Vector2 Pointer;
        public Buttons Buttons;
        public int Keys;
        public int Screen;
    }

    private readonly record struct KeyState(UInt128 Held, UInt128 Pressed, UInt128 Released);

    private readonly List<Frame[]> _chunks = [new Frame[CHUNK_FRAMES]];
    private readonly List<KeyState> _keys = [default];
    private readonly List<Vector2> _screens = new();

    /// <summary>Frames on the tape.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the engine appends each frame it runs (when this is its tape).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The length of frame <paramref name="index"/>, in unscaled seconds: what to tick it with.</summary>
    public float Delta(int index) => At(index).Delta;

    /// <summary>Appends the frame about to run: <paramref name="delta"/> and the engine's input and view size now.</summary>
    public void Capture(GameEngine engine, float delta)
    {
        var input = engine.Input;
        var buttons = (input.PrimaryHeld ? Buttons.Held : 0) | (input.PrimaryPressed ? Buttons.Pressed : 0)
            | (input.PrimaryReleased ? Buttons.Released : 0) | (input.PointerInView ? Buttons.InView : 0);
        var (held, pressed, released) = input.KeyMasks();
        Append(new Frame
        {
            Delta = delta,
            Pointer = input.PointerPosition,
            Buttons = buttons,
            Keys = IndexOf(_keys, new KeyState(held, pressed, released)),
            Screen = IndexOf(_screens, engine.Screen.Size),
        });
    }

    /// <summary>Hands frame <paramref name="index"/>'s input and view size to the engine, for the tick that plays it again.</summary>
    public void Apply(GameEngine engine, int index)
    {
        var frame = At(index);
        engine.Screen.Size = _screens[frame.Screen];
        engine.Input.SetPointer(frame.Pointer, (frame.Buttons & Buttons.Held) != 0,
            pressed: (frame.Buttons & Buttons.Pressed) != 0, released: (frame.Buttons & Buttons.Released) != 0,
            inView: (frame.Buttons & Buttons.InView) != 0);
        var keys = _keys[frame.Keys];
        engine.Input.SetKeyMasks(keys.Held, keys.Pressed, keys.Released);
    }

    /// <summary>A tape of this one's first <paramref name="frames"/> frames (not recording).</summary>
    public InputTape Head(int frames)
    {
        var copy = new InputTape { Recording = false };
        copy._keys.Clear();
        copy._keys.AddRange(_keys);
        copy._screens.AddRange(_screens);
        for (var i = 0; i < Math.Min(frames, Count); i++) copy.Append(At(i));
        return copy;
    }

    private Frame At(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"frame {index} of a tape of {Count}");
        return _chunks[index / CHUNK_FRAMES][index % CHUNK_FRAMES];
    }

    private void Append(Frame frame)
    {
        var chunk = Count / CHUNK_FRAMES;
        if (chunk == _chunks.Count) _chunks.Add(new Frame[CHUNK_FRAMES]);
        _chunks[chunk][Count % CHUNK_FRAMES] = frame;
        Count++;
    }

    // The last entry is nearly always the one wanted: a frame is much like the one before it.
    private static int IndexOf<T>(List<T> list, T value) where T : IEquatable<T>
    {
        if (list.Count > 0 && list[^1].Equals(value)) return list.Count - 1;
        var i = list.IndexOf(value);
        if (i >= 0) return i;
        list.Add(value);
        return list.Count - 1;
    }

    // ---- as bytes, for another process ----------------------------------------------------------

    [Flags]
    private enum Changed : byte { None = 0, Delta = 1, Pointer = 2, Buttons = 4, Keys = 8, Screen = 16 }

    /// <summary>The tape as bytes: each frame writes only what changed since the frame before.</summary>
    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Count);
        w.Write(_keys.Count);
        foreach (var k in _keys)
        {
            Write(w, k.Held);
            Write(w, k.Pressed);
            Write(w, k.Released);
        }
        w.Write(_screens.Count);
        foreach (var s in _screens)
        {
            w.Write(s.X);
            w.Write(s.Y);
        }
        var last = new Frame { Keys = -1, Screen = -1, Delta = float.NaN };
        for (var i = 0; i < Count; i++)
        {
            var f = At(i);
            var changed = (BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(last.Delta) ? Changed.Delta : 0)
                | (f.Pointer != last.Pointer || i == 0 ? Changed.Pointer : 0) | (f.Buttons != last.Buttons || i == 0 ? Changed.Buttons : 0)
                | (f.Keys != last.Keys ? Changed.Keys : 0) | (f.Screen != last.Screen ? Changed.Screen : 0);
            w.Write((byte)changed);
            if ((changed & Changed.Delta) != 0) w.Write(f.Delta);
            if ((changed & Changed.Pointer) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
            if ((changed & Changed.Buttons) != 0) w.Write((byte)f.Buttons);
            if ((changed & Changed.Keys) != 0) w.Write(f.Keys);
            if ((changed & Changed.Screen) != 0) w.Write(f.Screen);
            last = f;
        }
        w.Flush();
        return stream.ToArray();
    }

    private static void Write(BinaryWriter w, UInt128 mask)
    {
        w.Write((ulong)(mask >> 64));
        w.Write((ulong)mask);
    }

    private static UInt128 Read(BinaryReader r) => ((UInt128)r.ReadUInt64() << 64) | r.ReadUInt64();

    /// <summary>Reads <see cref="ToBytes"/>'s bytes back; throws <see cref="FormatException"/> on bytes that are not a tape.</summary>
    public static InputTape FromBytes(byte[] bytes)
    {
        var tape = new InputTape { Recording = false };
        tape._keys.Clear();
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes));
            var count = r.ReadInt32();
            var keys = r.ReadInt32();
            if (count < 0 || keys < 1 || keys > bytes.Length) throw new FormatException("not a tape");
            for (var i = 0; i < keys; i++) tape._keys.Add(new KeyState(Read(r), Read(r), Read(r)));
            var screens = r.ReadInt32();
            if (screens < 0 || screens > bytes.Length) throw new FormatException("not a tape");
            for (var i = 0; i < screens; i++) tape._screens.Add(new Vector2(r.ReadSingle(), r.ReadSingle()));
            var f = new Frame();
            for (var i = 0; i < count; i++)
            {
                var changed = (Changed)r.ReadByte();
                if ((changed & Changed.Delta) != 0) f.Delta = r.ReadSingle();
                if ((changed & Changed.Pointer) != 0) f.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
                if ((changed & Changed.Buttons) != 0) f.Buttons = (Buttons)r.ReadByte();
                if ((changed & Changed.Keys) != 0) f.Keys = r.ReadInt32();
                if ((changed & Changed.Screen) != 0) f.Screen = r.ReadInt32();
                if ((uint)f.Keys >= (uint)tape._keys.Count || (uint)f.Screen >= (uint)tape._screens.Count || !(f.Delta >= 0f && float.IsFinite(f.Delta)))
                    throw new FormatException($"frame {i} of the tape names no key state, view size or length");
                tape.Append(f);
            }
        }
        catch (EndOfStreamException) { throw new FormatException("the tape ends before its last frame"); }
        return tape;
    }
}
