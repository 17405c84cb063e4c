using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// A hand that follows the pointer, as a finger on the screen would in a recorded advert, and
/// presses down while the button is held (the animator's "isClicking").
/// </summary>
public sealed class UIAdHand : Behaviour
{
    public const string IS_CLICKING = "isClicking";
    /// <summary>Depth in front of the camera; the camera stands 10 units before the game plane.</summary>
    public const float DEPTH = 10f;
    private static readonly int s_IsClicking = Animator.StringToHash(IS_CLICKING);

    private Camera? _camera;
    private Animator? _animator;

    protected override void OnCreate()
    {
        _camera = Engine.MainCamera;
        _animator = GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (_camera is not null)
        {
            var pointer = Input.PointerPosition;
            Transform.Position = _camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, DEPTH));
        }
        _animator?.SetBool(s_IsClicking, Input.PrimaryHeld);
    }
}
