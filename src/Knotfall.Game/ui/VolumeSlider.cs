using System.Globalization;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// A volume slider of the settings panel: a groove from 0 to 100, filled up to a round knob, with
/// the value beside it ("Off" at 0), the fill grey while all sound is off. Pressing anywhere on it moves the knob there, and the knob
/// follows the pointer until it is let go; a click that comes and goes within one frame moves it
/// too. While it moves, <see cref="onChange"/> hears every new value (the music follows at once);
/// when it is let go, <see cref="onRelease"/> hears the last one (the panel stores it).
/// </summary>
public sealed class VolumeSlider : Behaviour
{
    public UIButton? button;
    /// <summary>The groove: its left end is 0 and its right end 100.</summary>
    public UIRect? groove;
    public UIRect? fill;
    public UIImage? fillFace;
    public UIRect? knob;
    public UIText? valueLabel;
    public Action<int>? onChange;
    public Action<int>? onRelease;

    private int _value = -1;
    private bool _dragging;

    public int Value => _value;

    protected override void OnCreate()
    {
        if (button is not null) button.OnClick = Clicked;
    }

    /// <summary>The fill goes grey while all sound is off: the volume is kept, but nothing plays.</summary>
    public void ShowMuted(bool muted)
    {
        if (fillFace is not null) fillFace.Color = muted ? MutedFill : PlayingFill;
    }

    public static readonly Color PlayingFill = UiBuilder.Sky;
    public static readonly Color MutedFill = Color.Lerp(UiBuilder.Off, UiBuilder.Ink, 0.3f);

    /// <summary>Shows <paramref name="value"/> (0 to 100) without telling anyone.</summary>
    public void Show(int value)
    {
        value = Math.Clamp(value, 0, Flow.GameData.MAX_VOLUME);
        if (value == _value) return;
        _value = value;
        if (groove is null) return;
        var width = groove.Size.X;
        var along = width * value / Flow.GameData.MAX_VOLUME;
        if (knob is not null) knob.AnchoredPosition = new Vector2(along - width * 0.5f, knob.AnchoredPosition.Y);
        if (fill is not null) fill.Size = new Vector2(along, fill.Size.Y);
        if (valueLabel is not null) valueLabel.Text = value == 0 ? "Off" : value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (button is { IsPressed: true })
        {
            _dragging = true;
            FollowPointer();
            return;
        }
        if (!_dragging) return;
        _dragging = false;
        onRelease?.Invoke(_value);
    }

    // The release over the slider clicks it: the last place counts; a press and release within
    // one frame was never seen pressed, and is the whole change.
    private void Clicked()
    {
        FollowPointer();
        if (!_dragging) onRelease?.Invoke(_value);
    }

    private void FollowPointer()
    {
        if (groove is null) return;
        var (min, max) = groove.ScreenRect;
        var span = max.X - min.X;
        if (span <= 0f) return;
        var t = Math.Clamp((Input.PointerPosition.X - min.X) / span, 0f, 1f);
        var value = (int)MathF.Round(t * Flow.GameData.MAX_VOLUME);
        if (value == _value) return;
        Show(value);
        onChange?.Invoke(value);
    }
}
