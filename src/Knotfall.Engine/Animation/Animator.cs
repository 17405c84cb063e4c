using Knotfall.Engine.Core;

namespace Knotfall.Engine.Animation;

/// <summary>
/// Plays named states of an <see cref="AnimatorController"/>: triggers and bool parameters move it
/// between states; a state's clip samples properties of the object over time and fires animation
/// events, which call an operation by name on the object's behaviours. Triggers set during a frame
/// are consumed in the animation stage of that frame; a trigger no transition uses stays set until
/// one does (or it is reset).
/// </summary>
public sealed class Animator : Component
{
    // Room for a few triggers from the start: a swipe that cuts a board loose sets "Cut" on a
    // hundred tiles in one frame, and a set's first entry would otherwise make its tables then.
    private readonly HashSet<int> _triggers = new(TRIGGER_ROOM);
    private readonly Dictionary<int, bool> _bools = new();
    private const int TRIGGER_ROOM = 4;
    private AnimState? _state;
    private float _stateTime;
    private int _nextEvent;

    /// <summary>The states it plays; setting one (also after the animator has been created) starts its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _state = null;
            EnterDefault();
        }
    }
    private AnimatorController? _controller;

    /// <summary>Runs on unscaled time (UI animations that go on while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentState => _state?.Name;
    public float StateTime => _stateTime;

    /// <summary>Every trigger set, in order (for tests and traces).</summary>
    public List<string> TriggerLog { get; } = new();

    public static int StringToHash(string name) => AnimatorController.Hash(name);

    public void SetTrigger(string name) { TriggerLog.Add(name); _triggers.Add(StringToHash(name)); }
    public void SetTrigger(int id) { _triggers.Add(id); }
    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;
    public void SetBool(int id, bool value) => _bools[id] = value;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>Plays a state from its start, now.</summary>
    public void Play(string stateName)
    {
        if (Controller is null || !Controller.States.TryGetValue(stateName, out var s))
            throw new ArgumentException($"Animator on '{Name}' has no state '{stateName}'.");
        Enter(s);
        _state!.Sample?.Invoke(GameObject, 0f);
    }

    protected internal override void OnCreate()
    {
        Engine.Animators.Animators.Add(this);
        if (_state is null) EnterDefault();
    }

    private void EnterDefault()
    {
        if (_controller?.DefaultState is { } d && _controller.States.TryGetValue(d, out var s)) Enter(s);
    }

    private void Enter(AnimState s)
    {
        _state = s;
        _stateTime = 0f;
        _nextEvent = 0;
    }

    internal void Advance(float dt)
    {
        if (Controller is null) return;
        if (_triggers.Count > 0 || _bools.Count > 0) TakeTransition();
        if (_state is null) return;
        var s = _state;
        _stateTime += dt;
        var d = s.Duration;
        var t = d <= 0f ? 1f : s.Loop ? (_stateTime % d) / d : Math.Min(1f, _stateTime / d);
        s.Sample?.Invoke(GameObject, t);
        // Events due by now, in time order, once per play (a looping state replays them each lap).
        while (_nextEvent < s.Events.Count && s.Events[_nextEvent].Time <= _stateTime && _state == s && !GameObject.IsDestroyed)
        {
            var method = s.Events[_nextEvent++].Method;
            GameObject.SendMessage(method);
        }
        if (_state != s) return;
        if (s.Loop && d > 0f && _stateTime >= d) { _stateTime %= d; _nextEvent = 0; }
        else if (!s.Loop && _stateTime >= d && s.Next is not null && Controller.States.TryGetValue(s.Next, out var next)) Enter(next);
    }

    private void TakeTransition()
    {
        foreach (var tr in Controller!.Transitions)
        {
            if (tr.From is not null && tr.From != _state?.Name) continue;
            if (tr.Trigger is { } trig)
            {
                if (!_triggers.Remove(trig)) continue;
            }
            else if (tr.BoolCondition is { } bc)
            {
                if (GetBool(bc.Param) != bc.Value || _state?.Name == tr.To) continue;
            }
            if (Controller.States.TryGetValue(tr.To, out var s)) Enter(s);
            return;
        }
    }
}
