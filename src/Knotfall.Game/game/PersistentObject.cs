using Knotfall.Engine.Core;

namespace Knotfall.Game.Flow;

/// <summary>Keeps its object (the root of its tree) alive across every later scene load.</summary>
public sealed class PersistentObject : Behaviour
{
    protected override void OnCreate() => GameObject.DontDestroyOnLoad();
}
