using System.Numerics;
using Quorvex.Editor;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Tests.Support;
using Quorvex.Widgets;

namespace Quorvex.Tests.Widgets;

public sealed class SpriteButtonTests : IDisposable
{
    private readonly TestAssets _assets = new();
    private readonly ServiceWorld _world;
    private readonly List<string> _reports = [];
    private SpriteButton _button = null!;
    private SpriteButtonScreen _screen = null!;

    public SpriteButtonTests()
    {
        _assets.AddPicture("tiny", size: 16);
        _assets.AddStage(0, [.. Enumerable.Range(0, 20).Select(_ => new LevelRecord(Maps.With((0, 0, 2))))]);
        _world = new ServiceWorld(resources: _assets.Resources, scene: (scene, _) =>
        {
            var cam = new SceneObject(scene, "Main Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().OrthographicSize = 5f;
            _screen = new SceneObject(scene, "screen").AddComponent<RecordingUI>();
            ((RecordingUI)_screen).Reports = _reports;

            var obj = new SceneObject(scene, "btnSave");
            obj.Transform.LocalPosition = new Vector3(1f, 1f, 0);
            obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(_assets.Resources.LoadPicture("Sprites/block_white")!, new RectF(32, 32, 64, 64), new Vector2(0.5f, 0.5f));
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.64f, 0.64f);
            _button = obj.AddComponent<SpriteButton>();
        });
        _world.Host.Scenes.Register(GameScenes.Game, _ => { });
        _world.Run(1 / 60.0);
    }

    public void Dispose()
    {
        _world.Dispose();
        _world.Services.ReloadLevels();
        _assets.Dispose();
    }

    private Vector2 ButtonOnScreen => _world.Host.Scenes.Active.MainCamera!.WorldToScreen(new Vector3(1f, 1f, 0));

    private void Pointer(Vector2 at, bool? down)
    {
        _world.Host.InjectPointer(at, down);
        _world.Host.RunFrame();
    }

    [Fact]
    public void A_press_shrinks_the_button_and_its_release_anywhere_restores_it_and_reports_both_by_name()
    {
        _button.Screen = _screen;
        Pointer(ButtonOnScreen, true);
        Assert.Equal(new Vector3(1.98f, 1.98f, 0.99f), _button.Transform.LocalScale);
        Pointer(new Vector2(5, 5), null);
        Pointer(new Vector2(5, 5), false);
        Assert.Equal(new Vector3(2f, 2f, 1f), _button.Transform.LocalScale);
        Assert.Equal(["touch btnSave", "untouch btnSave"], _reports);
    }

    [Fact]
    public void Without_a_screen_the_button_still_shrinks_and_restores_and_reports_nothing()
    {
        Pointer(ButtonOnScreen, true);
        Assert.True(_button.IsPressed);
        Pointer(ButtonOnScreen, false);
        Assert.Equal(new Vector3(2f, 2f, 1f), _button.Transform.LocalScale);
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData("block_red", 32, 32, 64, 64)]
    [InlineData("tiny", 0, 0, 16, 16)]
    public void SetTexture_cuts_the_current_rectangle_or_the_whole_picture_when_that_does_not_fit(string name, float x, float y, float w, float h)
    {
        Assert.True(_button.SetTexture(name));
        var sprite = _button.GameObject.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(new RectF(x, y, w, h), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void SetTexture_without_a_current_sprite_uses_the_whole_picture_and_a_bad_name_changes_nothing()
    {
        var renderer = _button.GameObject.GetComponent<SpriteRenderer>()!;
        renderer.Sprite = null;
        Assert.True(_button.SetTexture("block_blue"));
        Assert.Equal(new RectF(0, 0, 128, 128), renderer.Sprite!.Rect);

        var before = renderer.Sprite;
        Assert.False(_button.SetTexture("no_such_block"));
        Assert.False(_button.SetTexture("../Sprites/block_red"));
        Assert.Same(before, renderer.Sprite);
    }

    [Fact]
    public void A_caption_is_drawn_centred_over_the_button_and_an_empty_one_draws_nothing()
    {
        _world.Run(2 / 60.0);
        Assert.Null(_world.Host.Scenes.Active.Find("btnSave_caption"));

        _button.Text = "12";
        _world.Run(2 / 60.0);
        var caption = _world.Host.Scenes.Active.Find("btnSave_caption")!.GetComponent<Text>()!;
        Assert.Equal("12", caption.Value);
        var b = caption.Rect.CanvasBounds;
        var centre = new Vector2(b.X + (b.Width / 2), _world.Host.Context.Screen.Height - (b.Y + (b.Height / 2)));
        Assert.True(Vector2.Distance(centre, ButtonOnScreen) < 1f, $"caption at {centre}, button at {ButtonOnScreen}");
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("btnSave", null)]
    [InlineData("-3", null)]
    [InlineData("20", null)]
    public void The_level_screen_starts_the_level_its_control_names_and_ignores_other_names(string control, int? level)
    {
        var levels = new SceneObject(_world.Host.Scenes.Active, "levels").AddComponent(new LevelSelectScreen { Services = _world.Services });
        _world.Stats.CurrentStage = 3;
        levels.OnControlUntouch(control);
        _world.Run(1 / 60.0);
        if (level is { } n)
        {
            Assert.Equal(n, _world.Stats.GetCurrentLevel(0));
            Assert.Equal(0, _world.Stats.CurrentStage);
            Assert.Equal(GameScenes.Game, _world.Host.Scenes.Active.Name);
        }
        else
        {
            Assert.Equal(0, _world.Stats.GetCurrentLevel(0));
            Assert.Equal("test", _world.Host.Scenes.Active.Name);
        }
    }

    [Fact]
    public void The_base_screen_logs_its_controls_and_opens_the_game_from_level_zero()
    {
        var core = new SceneObject(_world.Host.Scenes.Active, "core").AddComponent<SpriteButtonScreen>();
        core.OnControlTouch("btn_level_0");
        core.OnControlUntouch("btn_level_0");
        Assert.Contains("Ctrl TOUCH: btn_level_0", _world.Log.Lines);
        Assert.Contains("Ctrl UNtouch: btn_level_0", _world.Log.Lines);
        _world.Run(1 / 60.0);
        Assert.Equal(GameScenes.Game, _world.Host.Scenes.Active.Name);
    }

    private sealed class RecordingUI : SpriteButtonScreen
    {
        public List<string> Reports { get; set; } = [];

        public override void OnControlTouch(string name) => Reports.Add("touch " + name);

        public override void OnControlUntouch(string name) => Reports.Add("untouch " + name);
    }
}
