using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// Confetti raining over the board while the object is on (a solved bonus level). The flakes are
/// made once and reused, so a shower allocates nothing.
/// </summary>
public sealed class Confetti : Component
{
    private readonly List<Flake> _flakes = [];

    public int Count { get; set; } = 90;

    public List<Color> Colours { get; set; } = [Color.White];

    /// <summary>Half the width and the height of the area the flakes fall through, in scene units.</summary>
    public Vector2 Area { get; set; } = new(3.2f, 5.5f);

    protected override void Awake()
    {
        var picture = new Picture(8, 5) { Name = "confetti", Filter = FilterMode.Bilinear };
        picture.FillRect(0, 0, 8, 5, Color.White);
        picture.Apply();
        var sprite = Sprite.Whole(picture, 100f);
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject(GameObject.Scene, "flake", Transform);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = 40;
            _flakes.Add(new Flake { Transform = obj.Transform, Renderer = r });
        }
    }

    protected override void OnEnable()
    {
        var rnd = Context.Random;
        for (int i = 0; i < _flakes.Count; i++)
        {
            var f = _flakes[i];
            f.Renderer.Color = Colours.Count == 0 ? Color.White : Colours[rnd.Range(0, Colours.Count)];
            f.Position = new Vector2(rnd.Range(-Area.X, Area.X), Area.Y + rnd.Range(0f, Area.Y));
            f.Velocity = new Vector2(rnd.Range(-0.4f, 0.4f), -rnd.Range(1.6f, 3.2f));
            f.Spin = rnd.Range(-540f, 540f);
            f.Phase = rnd.Range(0f, 6.28f);
            f.Scale = rnd.Range(1.4f, 2.4f);
            _flakes[i] = f;
        }
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        double t = Clock.Time;
        for (int i = 0; i < _flakes.Count; i++)
        {
            var f = _flakes[i];
            f.Position += new Vector2(f.Velocity.X + (0.6f * (float)Math.Sin((t * 3) + f.Phase)), f.Velocity.Y) * dt;
            if (f.Position.Y < -Area.Y)
            {
                f.Position = f.Position with { Y = Area.Y + 0.3f };
            }

            f.Angle += f.Spin * dt;
            f.Transform.LocalPosition = new Vector3(f.Position, -8f);
            f.Transform.LocalRotationZ = f.Angle;

            // A flake turning over shows its edge: its height follows the cosine of its tumble.
            f.Transform.LocalScale = new Vector3(f.Scale, f.Scale * MathF.Abs((float)Math.Cos((t * 4) + f.Phase)), 1);
            _flakes[i] = f;
        }
    }

    private struct Flake
    {
        public Transform Transform;
        public SpriteRenderer Renderer;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Spin;
        public float Angle;
        public float Phase;
        public float Scale;
    }
}
