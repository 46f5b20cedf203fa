using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Rendering;
using Quorvex.Flow;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services.Persistence;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Flow;

public class PictureLevelTests
{
    private static LevelRecord Pictured(string picture) => new(GameWorld.Level, picture);

    private static List<string> Texts(GameWorld game, string window) =>
        game.State().GetProperty("windowContents").EnumerateArray().Single(w => w.GetProperty("name").GetString() == window)
            .GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString()!).ToList();

    /// <summary>The wall inside <see cref="GameWorld.Level"/>'s ring, in grid cells.</summary>
    private const int HoleX = 3, HoleY = 1;

    [Fact]
    public void A_solved_picture_is_held_whole_with_its_hole_filled_and_a_note_before_the_burst_and_the_hand_over_moves_with_it()
    {
        using var game = new GameWorld().Stage(0, Pictured("koi_pond"), new LevelRecord(GameWorld.Level)).Start();
        var board = game.UI.Screen.Play!.Board!;
        float scale = board.Transform.LocalScale.X;
        var hole = board.MapBG[HoleX, HoleY]!.GetComponent<SpriteRenderer>()!;
        var wall = hole.Sprite;
        var picture = game.Services.Pictures.Get("koi_pond")!;

        game.Solve();
        game.Run(0.3);
        var shine = game.UI.Screen.Play.GameObject.GetComponent<BoardShine>()!;
        Assert.True(shine.IsSweeping);
        Assert.All(board.Pieces, p => Assert.False(p.Border?.ActiveSelf ?? false));
        Assert.Same(picture, hole.Sprite!.Picture);
        Assert.True(game.UI.Screen.Toast!.IsShown);
        Assert.Equal("Added to your gallery", game.UI.Screen.Toast.Label.Value);

        // Held whole for 2.5 s, then the burst, and the window 0.8 s after that.
        game.Run(1.9);
        Assert.Equal(scale, board.Transform.LocalScale.X, 4);
        Assert.Same(picture, hole.Sprite!.Picture);
        game.Run(0.55);
        Assert.True(board.Transform.LocalScale.X > scale * 1.1f);
        game.Run(0.5);
        Assert.DoesNotContain("level_complete", game.Windows());
        game.Run(0.2);
        Assert.Contains("level_complete", game.Windows());
        Assert.Equal([new GalleryEntry(0, 0, "koi_pond")], game.Services.Gallery.Stored());

        // The next level has its wall back; without a picture it bursts at once and hands over after 0.8 s.
        game.Run(1.0);
        game.Click("btn_next");
        game.Run(0.4);
        Assert.Equal(1, game.State().GetProperty("level").GetInt32());
        Assert.Same(wall, hole.Sprite);
        Assert.Equal(CellSprite.BlockScale, hole.Transform.LocalScale.X, 4);
        game.Solve();
        game.Run(0.2);
        Assert.True(board.Transform.LocalScale.X > scale * 1.05f, $"{board.Transform.LocalScale.X} vs {scale}");
        game.Run(0.6);
        Assert.Contains("level_complete", game.Windows());
    }

    [Fact]
    public void On_a_picture_level_the_hint_shows_the_pictures_tiles_over_its_pieces_cells()
    {
        using var game = new GameWorld().Stage(0, Pictured("koi_pond")).Start();
        var picture = game.Services.Pictures.Get("koi_pond")!;
        var board = game.Screen.Play!.Board!;
        game.Click("btn_hint");
        game.Run(0.5);

        // Each hinted cell shows the picture's tile of its own grid cell, as its piece does.
        var colour = board.HintOverlay!.ActiveHint;
        var drawn = Drawn.TranslucentTiles(game.Host, picture);
        var cells = Enumerable.Range(0, 81).Select(i => (X: i % 9, Y: i / 9)).Where(c => board.Grid.Level[c.X, c.Y] == colour).ToList();
        Assert.Equal(cells.Count, drawn.Count);
        foreach (var (x, y) in cells)
        {
            var local = Board.CollRowToPos(x - board.ShapeOffsetX, y - board.ShapeOffsetY) + new Vector3(Board.CellSize / 2, Board.CellSize / 2, 0);
            var centre = board.GameObject.Scene.MainCamera!.WorldToScreen(board.Transform.TransformPoint(local) with { Z = 0 });
            var uv = game.Services.Blocks.Tile(x, y, 0.11111111f, picture).Uv;
            Assert.Contains(drawn, d => Vector2.Distance(d.Quad.Centre, centre) < 0.5f && Vector4.Distance(d.Uv, uv) < 1e-5f);
        }
    }

    [Fact]
    public void A_press_ends_the_picture_hold_and_a_picture_already_in_the_gallery_says_nothing()
    {
        using var game = new GameWorld().Stage(0, Pictured("koi_pond"), new LevelRecord(GameWorld.Level));
        game.Stats.SetParam(PictureGallery.Key, "3:1:koi_pond");
        game.Start();
        var board = game.UI.Screen.Play!.Board!;
        float scale = board.Transform.LocalScale.X;

        game.Solve();
        game.Run(0.5);
        Assert.False(game.UI.Screen.Toast!.IsShown);
        Assert.True(game.UI.Screen.Play.IsHoldingPicture);
        game.Do("down 20 20");
        game.Do("up 20 20");
        game.Run(0.25);
        Assert.False(game.UI.Screen.Play.IsHoldingPicture);
        Assert.True(board.Transform.LocalScale.X > scale * 1.05f);
        game.Run(0.45);
        Assert.DoesNotContain("level_complete", game.Windows());
        game.Run(0.2);
        Assert.Contains("level_complete", game.Windows());
    }

    [Fact]
    public void The_gallery_button_shows_once_the_gallery_holds_a_picture()
    {
        using var game = new GameWorld().Stage(0, Pictured("koi_pond"), new LevelRecord(GameWorld.Level)).Start();
        game.Click("btn_menu");
        game.Run(0.4);
        var button = game.UI.Screen.MainMenu!.GalleryButton!.GameObject;
        Assert.False(button.ActiveInHierarchy);

        game.Click("stage_0");
        game.Run(0.5);
        game.SolveAndWait();
        game.Run(2.5);
        game.Click("btn_next");
        game.Run(0.5);
        game.Click("btn_menu");
        game.Run(0.4);
        Assert.True(button.ActiveInHierarchy);
    }

    [Fact]
    public void The_gallery_holds_every_solved_picture_once_and_shows_it_large_with_its_stage_and_level()
    {
        using var game = new GameWorld().Stage(0, Pictured("koi_pond"), Pictured("fireworks"), Pictured("koi_pond"), new LevelRecord(GameWorld.Level));

        // Two levels solved before the gallery kept a list, one picture kept from a bonus level.
        game.Stats.SetCurrentLevel(0, 3);
        game.Stats.SetParam(PictureGallery.Key, "20:4:full_moon");
        game.Start();
        game.Click("btn_menu");
        game.Run(0.4);
        game.Click("btn_gallery");
        game.Run(0.5);

        Assert.Equal(["main_menu", "gallery"], game.Windows());
        var items = game.UI.Screen.GalleryWindow!.Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.Stage!.Value + " " + i.Caption!.Value);
        Assert.Equal(["Warm Up Level 1", "Warm Up Level 2", "BONUS Level 5"], items);
        Assert.All(game.UI.Screen.GalleryWindow!.Items.Take(3), i => Assert.NotNull(i.Thumbnail!.Sprite));

        game.Click("gallery_item_1");
        game.Run(0.4);
        Assert.Contains("gallery_picture", game.Windows());
        Assert.Contains("Warm Up · Level 2", Texts(game, "gallery_picture"));
        Assert.Equal(1024, game.UI.Screen.GalleryWindow.LargeImage!.Sprite!.Picture.Width);

        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["main_menu", "gallery"], game.Windows());
        game.Do("key escape");
        game.Run(0.4);
        Assert.Equal(["main_menu"], game.Windows());
    }

    [Fact]
    public void The_gallery_lays_its_pictures_in_rows_of_five_in_a_landscape_window_and_of_three_when_it_turns_back()
    {
        using var game = new GameWorld();
        game.Stats.SetParam(PictureGallery.Key, string.Join(';', new[] { "koi_pond", "fireworks", "full_moon", "aurora_sky", "coral_reef", "city_lights", "desert_dunes", "daisy_meadow" }.Select((name, i) => $"0:{i}:{name}")));
        game.Start();
        game.Host.Backend.Resize(1280, 720);
        game.Run(0.2);
        game.Click("btn_menu");
        game.Run(0.4);
        game.Click("btn_gallery");
        game.Run(0.6);

        // The row each picture sits in, by the height of its centre, and that it lies in the window's panel.
        List<int> Rows()
        {
            var s = game.State();
            var panel = s.GetProperty("windowContents").EnumerateArray().Single(w => w.GetProperty("name").GetString() == "gallery").GetProperty("panel");
            float left = panel[0].GetSingle(), right = left + panel[2].GetSingle();
            var items = Enumerable.Range(0, 8).Select(i => s.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == $"gallery_item_{i}").GetProperty("rect")).ToList();
            Assert.All(items, r => Assert.True(r[0].GetSingle() >= left && r[0].GetSingle() + r[2].GetSingle() <= right, $"a picture at x {r[0]} leaves the panel {left}..{right}"));
            var tops = items.Select(r => MathF.Round(r[1].GetSingle() + (r[3].GetSingle() / 2))).ToList();
            var distinct = tops.Distinct().Order().ToList();
            return tops.Select(t => distinct.IndexOf(t)).ToList();
        }

        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1], Rows());
        game.Host.Backend.Resize(540, 960);
        game.Run(0.2);
        Assert.Equal([0, 0, 0, 1, 1, 1, 2, 2], Rows());
        game.Host.Backend.Resize(1280, 720);
        game.Run(0.2);
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1], Rows());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("0:0:../../etc/passwd;1:x:koi_pond;;")]
    [InlineData("-1:0:koi_pond")]
    public void A_damaged_gallery_record_keeps_only_what_reads_as_a_picture(string stored)
    {
        using var game = new GameWorld().Stage(0, 3);
        game.Stats.SetParam(PictureGallery.Key, stored);
        Assert.Empty(game.Services.Gallery.Stored());

        game.Services.Gallery.Add(0, 2, "koi_pond");
        game.Services.Gallery.Add(1, 0, "koi_pond");
        Assert.Equal([new GalleryEntry(0, 2, "koi_pond")], game.Services.Gallery.Stored());
    }

    [Fact]
    public void Thumbnails_are_box_filtered_copies_of_the_picture()
    {
        var src = new Quorvex.Engine.Rendering.Picture(4, 2);
        src.FillRect(0, 0, 2, 2, Quorvex.Engine.Rendering.Color.White);
        var small = Quorvex.Windows.GalleryThumbnails.Shrink(src, 2);
        Assert.Equal((2, 1), (small.Width, small.Height));
        Assert.Equal(0xFFFFFFFFu, small.GetPixel32(0, 0));
        Assert.Equal(0x00000000u, small.GetPixel32(1, 0));
    }
}
