using Knotfall.Engine.Core;

namespace Knotfall.Game.Input;

/// <summary>
/// Counts the presses of one play of a level that did not operate a control of the game's
/// screens: every press adds one, every successful screen action takes one back. The screens'
/// events are wired to <see cref="RegisterGoodClick"/> once those screens exist.
/// </summary>
public sealed class InteractionsCounter : Behaviour
{
    /// <summary>Presses minus good clicks; not clamped at 0.</summary>
    public int UselessClicksAmount { get; set; }

    protected override void OnUpdate()
    {
        if (Input.PrimaryPressed) UselessClicksAmount++;
    }

    public void RegisterGoodClick() => UselessClicksAmount--;
}
