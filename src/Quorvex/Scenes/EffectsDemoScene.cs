using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Scenes;

/// <summary>
/// The effects demo (quorvex --demo without a level): a level map drawn with the block sprites, and a row of
/// cells each playing an effect chain in a loop.
/// </summary>
public static class EffectsDemoScene
{
    /// <summary>A heart in five colours, top row first as it reads on screen.</summary>
    private static readonly string[] Heart =
    [
        "1 1 1 1 1 1 1 1 1",
        "1 5 5 1 1 1 4 4 1",
        "5 5 5 5 1 4 4 4 4",
        "5 5 5 5 2 4 4 4 4",
        "6 6 6 2 2 2 3 3 3",
        "1 6 6 2 0 2 3 3 1",
        "1 1 6 6 2 3 3 1 1",
        "1 1 1 6 2 3 1 1 1",
        "1 1 1 1 2 1 1 1 1",
    ];

    public static string HeartMap => string.Join(' ', Heart.Reverse());

    public static void Build(Scene scene, GameOptions options, BlockSprites blocks)
    {
        _ = options;
        var cam = new SceneObject(scene, "Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Background = Color.Hex("#1E2238");

        var board = new SceneObject(scene, "board");
        board.Transform.LocalPosition = new Vector3(-LevelMap.Size * LevelMap.CellSize / 2f, -1.75f, 0);
        var grid = LevelMap.Parse(HeartMap, out _)!;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                if (grid[x, y] == CellKind.Free)
                {
                    continue;
                }

                var cell = NewCell(scene, blocks, $"cell_{x}_{y}", board.Transform, new Vector3((x * LevelMap.CellSize) + 0.24f, (y * LevelMap.CellSize) + 0.24f, 0));
                cell.SetType(grid[x, y]);
            }
        }

        var row = new SceneObject(scene, "effects");
        row.Transform.LocalPosition = new Vector3(0, -3.7f, 0);
        AddLoop(scene, blocks, row.Transform, "pop", -1.6f, CellKind.Red, fx =>
        {
            fx.AddEffect(new ScaleEffect(0f, 1.2f, 0.2f, false));
            fx.AddEffect(new ScaleEffect(1.2f, 1f, 0.1f, false));
            fx.AddEffect(new Effect(1.2f));
        });
        AddLoop(scene, blocks, row.Transform, "spin", -0.8f, CellKind.Green, fx =>
        {
            fx.AddEffect(new RotateZEffect(0f, 450f, 0.5f, false));
            fx.AddEffect(new Effect(0.6f));
            fx.AddEffect(new RotateZEffect(90f, 0f, 0.3f, false));
            fx.AddEffect(new Effect(0.6f));
        });
        AddLoop(scene, blocks, row.Transform, "jump", 0f, CellKind.Yellow, fx =>
        {
            fx.AddEffect(new MoveByEffect(new Vector3(0, 0.5f, 0), 0.24f, false));
            fx.AddEffect(new MoveToEffect(Vector3.Zero, true, 0.12f, false));
            fx.AddEffect(new MoveByEffect(new Vector3(0, 0.27f, 0), 0.16f, false));
            fx.AddEffect(new MoveToEffect(Vector3.Zero, true, 0.08f, false));
            fx.AddEffect(new Effect(0.9f));
        });
        AddLoop(scene, blocks, row.Transform, "glide", 0.8f, CellKind.Aqua, fx =>
        {
            // Side by side: the move and the growth start in the same frame.
            fx.AddEffect(new MoveToEffect(new Vector3(0, 0.6f, 0), true, 0.4f, true));
            fx.AddEffect(new ScaleEffect(1f, 1.5f, 0.4f, false));
            fx.AddEffect(new MoveToEffect(Vector3.Zero, true, 0.4f, true));
            fx.AddEffect(new ScaleEffect(1.5f, 1f, 0.4f, false));
            fx.AddEffect(new Effect(0.4f));
        });
        AddLoop(scene, blocks, row.Transform, "pulse", 1.6f, CellKind.DarkViolet, fx =>
            fx.AddEffect(new ScalePulseEffect(1f, 1.3f, 3f, 2.1f, false)));

        BuildTitle(scene);
        board.AddComponent<DemoBurst>();
    }

    private static CellSprite NewCell(Scene scene, BlockSprites blocks, string name, Transform parent, Vector3 position)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<SpriteRenderer>();
        var cell = obj.AddComponent<CellSprite>();
        cell.Blocks = blocks;
        return cell;
    }

    private static void AddLoop(Scene scene, BlockSprites blocks, Transform row, string name, float x, CellKind kind, Action<EffectRunner> chain)
    {
        var holder = new SceneObject(scene, name, row);
        holder.Transform.LocalPosition = new Vector3(x, 0, 0);
        // The chain animates the holder; the cell inside keeps the scale that fits its sprite to a cell.
        var loop = holder.AddComponent<DemoLoop>();
        loop.Chain = chain;
        var inner = new SceneObject(scene, name + "_cell", holder.Transform);
        inner.AddComponent<SpriteRenderer>();
        var cell = inner.AddComponent<CellSprite>();
        cell.Blocks = blocks;
        cell.SetType(kind);
    }

    private static void BuildTitle(Scene scene)
    {
        var canvasObj = new SceneObject(scene, "canvas");
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceWidth = 1080;
        scaler.ReferenceHeight = 1920;
        scaler.MatchWidthOrHeight = 0.5f;
        _ = canvas;

        var title = new SceneObject(scene, "title", canvasObj.Transform);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(1000, 160));
        var t = title.AddComponent<Text>();
        t.Value = "Quorvex";
        t.Font = FontStyle.Bold;
        t.FontSize = 130;
        t.Color = Color.Hex("#FFD35C");
        t.Shadow = new Color(0, 0, 0, 0.35f);
        t.ShadowOffset = new Vector2(0, -6);

        var sub = new SceneObject(scene, "subtitle", canvasObj.Transform);
        sub.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(1000, 80));
        var s = sub.AddComponent<Text>();
        s.Value = "cells, sprites and effect chains";
        s.FontSize = 46;
        s.Color = new Color(1, 1, 1, 0.8f);
    }

    /// <summary>Replays an effect chain whenever the runner has played it out, reusing its effects.</summary>
    private sealed class DemoLoop : EffectRunner
    {
        private readonly List<Effect> _chain = [];

        public Action<EffectRunner>? Chain { get; set; }

        protected override void Update()
        {
            if (!HasEffects())
            {
                if (_chain.Count == 0)
                {
                    Chain?.Invoke(this);
                    _chain.AddRange(Effects);
                }
                else
                {
                    foreach (var fx in _chain)
                    {
                        fx.Rewind();
                        AddEffect(fx);
                    }
                }
            }

            UpdateEffects();
        }
    }

    /// <summary>Every few seconds a handful of the heart's cells leap off and fall back into place.</summary>
    private sealed class DemoBurst : Component
    {
        private readonly List<(Transform Cell, Vector3 Home)> _thrown = [];
        private readonly Dictionary<Transform, (Effect Wait, GravityEffect Fall, ScaleEffect Grow, ScaleEffect Settle)> _effects = [];
        private double _next = 2;
        private bool _falling;

        private (Effect Wait, GravityEffect Fall, ScaleEffect Grow, ScaleEffect Settle) EffectsOf(Transform cell)
        {
            if (!_effects.TryGetValue(cell, out var e))
            {
                e = (new Effect(0.3f), new GravityEffect(Vector3.Zero, 1.3f), new ScaleEffect(0f, 0.44f, 0.2f, false), new ScaleEffect(0.44f, 0.365f, 0.1f, false));
                _effects[cell] = e;
            }

            return e;
        }

        protected override void Update()
        {
            if (Clock.Time < _next)
            {
                return;
            }

            if (_falling)
            {
                foreach (var (cell, home) in _thrown)
                {
                    var back = EffectRunner.Of(cell.GameObject);
                    back.ClearEffects();
                    cell.LocalPosition = home;
                    var e = EffectsOf(cell);
                    e.Grow.Rewind();
                    e.Settle.Rewind();
                    back.AddEffect(e.Grow);
                    back.AddEffect(e.Settle);
                }

                _thrown.Clear();
                _falling = false;
                _next = Clock.Time + 2f;
                return;
            }

            var rnd = Context.Random;
            for (int i = 0; i < 6; i++)
            {
                var cell = Transform.GetChild(rnd.Range(0, Transform.ChildCount));
                if (cell.GameObject.GetComponent<CellSprite>()?.GetType() is CellKind.Free)
                {
                    continue;
                }

                _thrown.Add((cell, cell.LocalPosition));
                var fx = EffectRunner.Of(cell.GameObject);
                var v = Vector3.Normalize(new Vector3(0.15f * rnd.Range(-1f, 1f), rnd.Range(0.2f, 1f), 0)) * 0.25f;
                var thrown = EffectsOf(cell);
                thrown.Wait.Rewind();
                thrown.Fall.Rewind(v);
                fx.AddEffect(thrown.Wait);
                fx.AddEffect(thrown.Fall);
            }

            _falling = true;
            _next = Clock.Time + 2.4f;
        }
    }
}
