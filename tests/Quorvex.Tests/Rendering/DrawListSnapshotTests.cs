using System.Numerics;
using System.Reflection;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Tests.Rendering;

public class DrawListSnapshotTests
{
    private static DrawList Frame(Picture picture, char[] text)
    {
        var list = new DrawList();
        ref var quad = ref list.Add();
        quad.Kind = DrawKind.Quad;
        quad.Texture = picture;
        quad.P0 = new Vector2(1, 2);
        quad.Color = 0xFFFFFFFF;
        ref var run = ref list.Add();
        run.Kind = DrawKind.Text;
        run.Chars = text;
        run.Length = 2;
        run.FontSize = 20;
        return list;
    }

    [Fact]
    public void A_frame_matches_its_copy_until_anything_drawn_changes()
    {
        var picture = new Picture(4, 4);
        var text = "ab".ToCharArray();
        var snapshot = new DrawListSnapshot();
        var list = Frame(picture, text);
        Assert.False(snapshot.Matches(list, 540, 960));
        snapshot.Capture(list, 540, 960);
        Assert.True(snapshot.Matches(Frame(picture, "ab".ToCharArray()), 540, 960));

        Assert.False(snapshot.Matches(list, 541, 960));
        text[1] = 'c';
        Assert.False(snapshot.Matches(list, 540, 960), "text rewritten in its buffer");
        text[1] = 'b';
        picture.Apply();
        Assert.False(snapshot.Matches(list, 540, 960), "picture written again");
        snapshot.Capture(list, 540, 960);
        Assert.True(snapshot.Matches(list, 540, 960));
        snapshot.Invalidate();
        Assert.False(snapshot.Matches(list, 540, 960));
    }

    [Fact]
    public void The_unchanged_part_of_a_frame_ends_at_its_first_changed_command()
    {
        var picture = new Picture(4, 4);
        var text = "ab".ToCharArray();
        var snapshot = new DrawListSnapshot();
        var list = Frame(picture, text);
        Assert.Equal(0, snapshot.Unchanged(list, 540, 960));
        snapshot.Capture(list, 540, 960);
        Assert.Equal(2, snapshot.Unchanged(list, 540, 960));

        text[0] = 'x';
        Assert.Equal(1, snapshot.Unchanged(list, 540, 960));
        text[0] = 'a';
        ref var more = ref list.Add();
        more.Kind = DrawKind.Quad;
        Assert.Equal(2, snapshot.Unchanged(list, 540, 960));
        picture.Apply();
        Assert.Equal(0, snapshot.Unchanged(list, 540, 960));
        snapshot.Capture(list, 540, 960);
        list.ClearColor = Color.White;
        Assert.Equal(0, snapshot.Unchanged(list, 540, 960));
        list.ClearColor = Color.Black;
        Assert.Equal(0, snapshot.Unchanged(list, 540, 961));
    }

    [Fact]
    public void The_unchanged_end_of_a_frame_is_counted_from_its_last_command_and_never_into_its_unchanged_start()
    {
        var picture = new Picture(4, 4);
        var snapshot = new DrawListSnapshot();
        var list = new DrawList();
        for (int i = 0; i < 5; i++)
        {
            ref var c = ref list.Add();
            c.Kind = DrawKind.Quad;
            c.Texture = picture;
            c.P0 = new Vector2(i, 0);
        }

        snapshot.Capture(list, 540, 960);
        Assert.Equal(0, snapshot.UnchangedAtEnd(list, 540, 960, head: 5));
        Assert.Equal(3, snapshot.UnchangedAtEnd(list, 540, 960, head: 2));

        // One more command in the middle: the end still lines up from the last command.
        var longer = new DrawList();
        for (int i = 0; i < 5; i++)
        {
            longer.Add() = list.Items[i];
            if (i == 1)
            {
                ref var inserted = ref longer.Add();
                inserted.Kind = DrawKind.Quad;
                inserted.P0 = new Vector2(99, 99);
            }
        }

        Assert.Equal(2, snapshot.Unchanged(longer, 540, 960));
        Assert.Equal(3, snapshot.UnchangedAtEnd(longer, 540, 960, head: 2));
        Assert.Equal(0, snapshot.UnchangedAtEnd(longer, 541, 960, head: 2));
    }

    [Fact]
    public void Every_field_of_a_draw_command_takes_part_in_the_comparison()
    {
        // A field added to DrawCommand and left out of the comparison would leave stale frames on screen.
        var missed = new List<string>();
        foreach (var field in typeof(DrawCommand).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var list = Frame(new Picture(4, 4), "ab".ToCharArray());
            var snapshot = new DrawListSnapshot();
            snapshot.Capture(list, 540, 960);
            object boxed = list.Items[1];
            field.SetValue(boxed, Changed(field.FieldType, field.GetValue(boxed)));
            var changed = Frame(new Picture(4, 4), "ab".ToCharArray());
            changed.Clear();
            changed.Add() = list.Items[0];
            changed.Add() = (DrawCommand)boxed;
            if (snapshot.Matches(changed, 540, 960))
            {
                missed.Add(field.Name);
            }
        }

        Assert.Empty(missed);
    }

    [Theory]
    [InlineData(false, 60, 0.002, 1 / 60.0 - 0.002)]
    [InlineData(false, 60, 0.015, 0)] // the swap waited for the display: vsync is at work
    [InlineData(false, 144, 0.001, 1 / 144.0 - 0.001)]
    [InlineData(false, 60, 0.05, 0)] // a slow frame is not held further
    [InlineData(true, 60, 0.002, 0.098)]
    [InlineData(true, 60, 0.2, 0)]
    public void Frames_are_held_to_the_display_rate_or_to_ten_a_second_in_the_background(bool background, double hz, double elapsed, double hold) =>
        Assert.Equal(hold, FramePacing.HoldSeconds(background, hz, elapsed), 6);

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(144, 144)]
    public void A_display_without_a_rate_is_taken_as_60_hz(int reported, double used) => Assert.Equal(used, FramePacing.RefreshRate(reported));

    private static object? Changed(Type type, object? value) => value switch
    {
        DrawKind k => k == DrawKind.Text ? DrawKind.Quad : DrawKind.Text,
        Picture => new Picture(4, 4),
        null when type == typeof(Picture) => new Picture(4, 4),
        Vector2 v => v + Vector2.One,
        Vector4 v => v + Vector4.One,
        uint u => u + 1,
        int i => i + 1,
        float f => f + 1,
        bool b => !b,
        RectF r => r with { X = r.X + 1 },
        char[] => "xy".ToCharArray(),
        FontStyle s => s == FontStyle.Regular ? FontStyle.Bold : FontStyle.Regular,
        TextAnchor a => a == TextAnchor.MiddleCenter ? TextAnchor.UpperLeft : TextAnchor.MiddleCenter,
        _ => throw new InvalidOperationException($"extend this test and the snapshot's comparison for a field of type {type.Name}"),
    };
}
