/*
 * Waits out its time, then swaps the sprite in its final Update, which the runner calls before
 * removing the finished effect.
 */
using System.Numerics;
using Quorvex.Engine.Rendering;

namespace Quorvex.Effects;

/// <summary>When its time is up, gives a renderer the same rectangle of another picture.</summary>
public sealed class ChangeSpriteEffect : Effect
{
    public Picture? Texture;
    public SpriteRenderer? Renderer;

    public ChangeSpriteEffect(SpriteRenderer? renderer, Picture? texture, float fxTime, bool next)
        : base(fxTime, next)
    {
        Renderer = renderer;
        Texture = texture;
    }

    public override void Update()
    {
        if (GetLifeTime() < EffectTime || Renderer == null || Texture == null || Renderer.IsDestroyed)
        {
            return;
        }

        // Keeps the current sprite's rectangle; a renderer with no sprite gets the whole picture
        // instead.
        var rect = Renderer.Sprite?.Rect ?? new RectF(0, 0, Texture.Width, Texture.Height);
        Renderer.Sprite = new Sprite(Texture, rect, new Vector2(0.5f, 0.5f), 100f);
    }
}
