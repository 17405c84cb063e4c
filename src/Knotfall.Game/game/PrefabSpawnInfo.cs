using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Flow;

/// <summary>One delayed spawn of an effect recipe.</summary>
public sealed record PrefabSpawnInfo(Template? prefab, Vector3 offset = default, float delay = 0f);
