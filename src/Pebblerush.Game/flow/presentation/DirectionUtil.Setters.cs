using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The one-shot setters: no routine, no channel.</summary>
public sealed partial class DirectionUtil
{
    public void ColorAlphaReset(Transform target, bool bInit, float fValue)
    {
        foreach (var graphic in target.GetComponentsInAllChildren<Graphic>())
        {
            graphic.SetAlpha(bInit ? 1f : fValue);
        }
    }

    public void ScaleReset(Transform target, bool bInit) => target.LocalScale = bInit ? Vector3.One : Vector3.Zero;

    public void SetColor(Transform target, float fRGB1, float fRGB2, float fRGB3)
    {
        foreach (var graphic in target.GetComponentsInAllChildren<Graphic>())
        {
            graphic.Color = new Color(fRGB1 / 255f, fRGB2 / 255f, fRGB3 / 255f, 1f);
        }
    }

    /// <summary>Widens a rectangle pivoted on its left or right edge while its middle stays at <paramref name="oriTestValue"/>.</summary>
    public void PivotScale(Transform target, Vector3 oriTestValue, float fScale)
    {
        var rect = RectOf(target);
        target.LocalScale = target.LocalScale with { X = fScale };
        var k = rect.Size.X * 0.5f * (fScale - 1f);
        if (rect.Pivot.X == 0f)
        {
            target.LocalPosition = oriTestValue with { X = oriTestValue.X - k };
        }
        else if (rect.Pivot.X == 1f)
        {
            target.LocalPosition = oriTestValue with { X = oriTestValue.X + k };
        }
    }

    /// <summary>Scales a text rectangle and shifts it so the text stays at its alignment corner.</summary>
    public void AlignmentScale(Transform _target, float _fScale)
    {
        _target.LocalScale = new Vector3(_fScale, _fScale, _target.LocalScale.Z);
        var rect = RectOf(_target);
        var size = rect.Size;
        var scale = _target.LocalScale;
        var spacing = _target.GetComponent<LetterSpacing>();
        var pw = spacing?.PreferredWidth ?? 0f;
        var ph = spacing?.PreferredHeight ?? 0f;
        var delta = rect.SizeDelta;
        var text = _target.GetComponent<Text>();
        if (text is null)
        {
            return;
        }

        var l = (size.X * 0.5f * (scale.X - 1f)) + ((delta.X * 0.5f) - (pw * 0.5f)) - (pw * (scale.X - 1f) * 0.5f);
        var u = (ph * (scale.Y - 1f) * 0.5f) - (size.Y * 0.5f * (scale.Y - 1f)) - ((delta.Y * 0.5f) - (ph * 0.5f));
        var alignment = (int)text.Alignment;
        if (alignment is < 0 or > 8)
        {
            return;
        }

        var column = alignment % 3;
        var row = alignment / 3;
        var x = column == 0 ? l : column == 1 ? 0f : -l;
        var y = row == 0 ? u : row == 1 ? 0f : -u;
        _target.LocalPosition = new Vector3(x, y, 0f);
    }

    // The rectangle is a component beside the transform; a plain transform is the caller's type error.
    private static RectTransform RectOf(Transform target) =>
        target.GetComponent<RectTransform>() ?? throw new InvalidCastException(target.Name + " has no rectangle transform.");
}
