using Knotfall.Engine.Physics;
namespace Knotfall.Engine.Core;

/// <summary>
/// Runs the lifecycle steps of components and keeps the lists of behaviours that the frame's
/// per-frame stages walk. Lists only grow during a frame (new behaviours are appended, so a stage
/// never sees an entry it has not started with); destroyed entries are swept out at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour> _firstFramePending = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _contactListeners = new();
    private bool _needsSweep;

    public Lifecycle(GameEngine engine) => _engine = engine;

    public int BehaviourCount => _updaters.Count;

    // ---- becoming live -------------------------------------------------------------------------

    /// <summary>Makes a finished tree live: creation and enable steps, parents before children, components in order.</summary>
    public void Activate(GameObject root)
    {
        root.IsLive = true;
        if (!root.ActiveInHierarchy) { MarkLive(root); return; }
        // Creation and enable of this object's components, then its children in order.
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++) BringUp(comps[i]);
        for (var i = 0; i < root.Transform.ChildCount; i++) Activate(root.Transform.GetChild(i).GameObject);
    }

    private static void MarkLive(GameObject go)
    {
        go.IsLive = true;
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkLive(go.Transform.GetChild(i).GameObject);
    }

    private void BringUp(Component c)
    {
        if (c.IsDestroyed || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.State == BehaviourState.New)
        {
            c.State = BehaviourState.Disabled;
            Register(c);
            c.OnCreate();
        }
        if (c.State == BehaviourState.Disabled && c.Enabled && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed)
        {
            c.State = BehaviourState.Enabled;
            c.OnEnable();
        }
    }

    private void Register(Component c)
    {
        if (c is not Behaviour b) return;
        _firstFramePending.Add(b);
        if (BehaviourMethods.Overrides(b, nameof(Behaviour.OnUpdate))) _updaters.Add(b);
        if (BehaviourMethods.Overrides(b, nameof(Behaviour.OnLateUpdate))) _lateUpdaters.Add(b);
        if (BehaviourMethods.Overrides(b, nameof(Behaviour.OnContactBegin))) _contactListeners.Add(b);
    }

    public void OnComponentAdded(Component c) => BringUp(c);

    public void OnActiveChanged(GameObject go, bool active)
    {
        // Called for each object whose ActiveInHierarchy flipped (children are visited by the caller).
        var comps = go.Components;
        if (active)
        {
            for (var i = 0; i < comps.Count; i++) BringUp(comps[i]);
        }
        else
        {
            for (var i = 0; i < comps.Count; i++)
            {
                TakeDown(comps[i]);
                // Routines end when their object goes inactive, even if it comes back in the same frame.
                if (comps[i] is Behaviour b) _engine.Routines.StopAll(b);
            }
        }
    }

    public void OnEnabledChanged(Component c)
    {
        if (c.Enabled) BringUp(c);
        else TakeDown(c);
    }

    private static void TakeDown(Component c)
    {
        if (c.State != BehaviourState.Enabled) return;
        c.State = BehaviourState.Disabled;
        c.OnDisable();
    }

    // ---- going away ----------------------------------------------------------------------------

    /// <summary>Runs the disable step of every enabled component in the tree, parents first.</summary>
    public void DisableTree(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) TakeDown(comps[i]);
        for (var i = 0; i < go.Transform.ChildCount; i++) DisableTree(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// Destroys an object now: its components' disable steps, then their destruction steps, then the
    /// same for each child in order (so a child still hears what its parent announces while going).
    /// </summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed || go.DestructionRunning) return;
        go.DestructionRunning = true;
        _engine.Structure.Touch();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) TakeDown(comps[i]);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var ran = c.State != BehaviourState.New;
            MarkDestroyed(c);
            if (ran) c.OnDestroy();
        }
        // Children may be re-parented by destruction steps; walk a copy.
        var children = go.Transform.Children.ToArray();
        foreach (var child in children)
            if (child.IsChildOf(go.Transform)) DestroyNow(child.GameObject);
        go.IsDestroyed = true;
        _engine.Structure.Touch();
        if (go.Transform.Parent is null) _engine.Scenes.RemoveRoot(go);
        else go.Transform.DetachFromParentInternal();
        _needsSweep = true;
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        TakeDown(c);
        var ran = c.State != BehaviourState.New;
        MarkDestroyed(c);
        if (ran) c.OnDestroy();
        c.GameObject.RemoveComponentInternal(c);
        _needsSweep = true;
    }

    private void MarkDestroyed(Component c)
    {
        c.State = BehaviourState.Destroyed;
        _engine.Structure.Touch(c);
        if (c is Joint2D joint) _engine.Physics.RemoveJointComponent(joint);
    }

    // ---- the per-frame stages ------------------------------------------------------------------

    /// <summary>
    /// First-frame steps of behaviours that are active and enabled and have not had one; runs until
    /// none is left, so objects created here get theirs in the same stage. A behaviour that goes at
    /// the end of this frame (it, its object or an ancestor was destroyed with no delay) waits
    /// instead, and so never has one: the plain tiles' unused crates, for one, must not each search
    /// the board for their ropes. Should it still be there after the frame, it has it in the next.
    /// </summary>
    public void RunFirstFrames()
    {
        for (var i = 0; i < _firstFramePending.Count; i++)
        {
            var b = _firstFramePending[i];
            if (b.IsDestroyed) { _firstFramePending[i] = null!; continue; }
            if (b.State != BehaviourState.Enabled || GoesThisFrame(b)) continue;
            _firstFramePending[i] = null!;
            b.FirstFrameDone = true;
            b.OnFirstFrame();
        }
        _firstFramePending.RemoveAll(b => b is null);
    }

    private static bool GoesThisFrame(Behaviour b)
    {
        if (b.DestructionRequested) return true;
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.GameObject.DestructionRequested) return true;
        return false;
    }

    public void RunUpdates()
    {
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updaters[i];
            if (b.State == BehaviourState.Enabled && b.FirstFrameDone) b.OnUpdate();
        }
    }

    public void RunLateUpdates()
    {
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _lateUpdaters[i];
            if (b.State == BehaviourState.Enabled && b.FirstFrameDone) b.OnLateUpdate();
        }
    }

    public void DeliverContact(GameObject target, Contact contact)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { State: BehaviourState.Enabled } b) b.OnContactBegin(contact);
    }

    /// <summary>Drops destroyed behaviours from the stage lists (end of frame).</summary>
    public void Sweep()
    {
        if (!_needsSweep) return;
        _needsSweep = false;
        _updaters.RemoveAll(b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(b => b.IsDestroyed);
        _contactListeners.RemoveAll(b => b.IsDestroyed);
        _firstFramePending.RemoveAll(b => b.IsDestroyed);
    }
}
