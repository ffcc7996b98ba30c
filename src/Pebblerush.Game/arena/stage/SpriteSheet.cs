using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.TechArt;

/// <summary>
/// Plays a sprite sheet of <see cref="uvTieX"/> columns by <see cref="uvTieY"/> rows on a renderer's "_MainTex",
/// left to right and then top to bottom, at <see cref="fps"/> frames per second of time since the level loaded.
/// Only while the renderer is visible.
/// </summary>
public abstract class SpriteSheet : Behaviour
{
    public int uvTieX = 1;
    public int uvTieY = 1;
    public float fps = 10f;
    public Vector2 _size;
    public int _lastIndex = -1;
    public Renderer? _r;

    /// <summary>The frame shown <paramref name="seconds"/> after the level loaded.</summary>
    public static int FrameAt(float seconds, float fps, int columns, int rows) => (int)MathF.Floor(seconds * fps) % Math.Max(1, columns * rows);

    /// <summary>The texture offset of <paramref name="index"/>: columns from the left, rows from the top.</summary>
    public static Vector2 OffsetOf(int index, int columns, int rows) =>
        new(index % columns * (1f / columns), 1f - (1f / rows) - (index / columns * (1f / rows)));

    protected abstract Renderer? FindRenderer();

    protected override void OnCreate() => _r = FindRenderer();

    protected override void OnUpdate()
    {
        if (_r is null || !_r.IsVisible || _r.SharedMaterial is not { } material)
        {
            return;
        }

        var index = FrameAt(Time.TimeSinceSceneLoad, fps, uvTieX, uvTieY);
        if (index == _lastIndex)
        {
            return;
        }

        _size = new Vector2(1f / uvTieX, 1f / uvTieY);
        material.TextureOffsets[Material.MainTextureProperty] = OffsetOf(index, uvTieX, uvTieY);
        material.TextureScales[Material.MainTextureProperty] = _size;
        _lastIndex = index;
    }
}

/// <summary>The sheet on the generator's child "Fx_Electric".</summary>
public class GeneratorAnimation : SpriteSheet
{
    protected override Renderer? FindRenderer() => Transform.Find("Fx_Electric")?.SceneObject.GetComponent<Renderer>();
}

/// <summary>The sheet on the object's own renderer.</summary>
public class SpriteAnimation : SpriteSheet
{
    protected override Renderer? FindRenderer() => GetComponent<Renderer>();
}
