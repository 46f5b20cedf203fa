using System.Numerics;
using Quorvex.Engine.Rendering;

namespace Quorvex.Effects;

/// <summary>When its time is up, gives a renderer the same rectangle of another picture.</summary>
#pragma warning disable IDE1006
public sealed class FxChangeTexture : Effect
{
    public Picture? _texture;
    public SpriteRenderer? _renderer;

    public FxChangeTexture(SpriteRenderer? renderer, Picture? texture, float fxTime, bool _next)
        : base(fxTime, _next)
    {
        _renderer = renderer;
        _texture = texture;
    }

    public override void Update()
    {
        if (GetLifeTime() < effectTime || _renderer == null || _texture == null || _renderer.IsDestroyed)
        {
            return;
        }

        var rect = _renderer.Sprite?.Rect ?? new RectF(0, 0, _texture.Width, _texture.Height);
        _renderer.Sprite = new Sprite(_texture, rect, new Vector2(0.5f, 0.5f), 100f);
    }
}
#pragma warning restore IDE1006
