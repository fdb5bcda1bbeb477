using System.Numerics;

namespace Pawpath.Engine;

/// <summary>A rounded bar: a background panel and a fill panel whose width follows <see cref="Value"/> (0..1).</summary>
public sealed class ProgressBar : Component
{
    private float _value;

    public RoundedPanel Background { get; private set; } = null!;
    public RoundedPanel Fill { get; private set; } = null!;

    public float Value
    {
        get => _value;
        set
        {
            _value = Mathx.Clamp01(float.IsNaN(value) ? 0 : value);
            Apply();
        }
    }

    protected override void Awake()
    {
        var bg = new GameObject("Background", GameObject);
        bg.Stretch();
        Background = bg.AddComponent<RoundedPanel>();
        Background.Color = new Color(0, 0, 0, 0.25f);
        var fill = new GameObject("Fill", GameObject);
        Fill = fill.AddComponent<RoundedPanel>();
        Fill.Color = Color.White;
        Apply();
    }

    protected internal override void LateUpdate() => Apply();

    /// <summary>
    /// While unchanged frames are skipped, the value rounded so the fill ends on a whole screen pixel: a slowly
    /// running bar then changes the picture only when it moves by a pixel, and the frames between need not be
    /// drawn. Otherwise the exact value.
    /// </summary>
    private float ShownValue()
    {
        if (_value <= 0 || _value >= 1 || GameHost.Current is not { SkipsUnchangedFrames: true } engine) return _value;
        var m = GameObject.WorldMatrix;
        var pixels = GameObject.Size.X * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * engine.Viewport.Scale;
        if (!(pixels >= 1)) return _value;
        return MathF.Round(_value * pixels) / pixels;
    }

    private void Apply()
    {
        if (Fill is null) return;
        var fill = Fill.GameObject;
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(ShownValue(), 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        fill.LocalPosition = Vector3.Zero;
        fill.SetActive(_value > 0);
        // Fully rounded ends: the radius is half the bar's height.
        var h = GameObject.Size.Y / 2;
        Background.CornerRadius = h;
        Fill.CornerRadius = h;
    }
}
