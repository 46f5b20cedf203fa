using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Play;

public class KeyboardPlayTests
{
    private static void Key(PlayWorld w, params KeyCode[] keys)
    {
        w.World.Host.InjectKeys(keys);
        w.Frames(2);
    }

    [Fact]
    public void Tab_arrows_and_enter_place_a_piece_escape_puts_it_back_ctrl_z_undoes()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var keys = w.Play.GameObject.GetComponent<KeyboardPlay>()!;

        Key(w, KeyCode.Tab);
        var piece = keys.Selected!;
        Assert.Same(w.Tray.Pieces[0], piece);
        Key(w, KeyCode.LeftShift, KeyCode.Tab);
        Assert.Same(w.Tray.Pieces[^1], keys.Selected);
        Key(w, KeyCode.Tab);
        Assert.Same(piece, keys.Selected);

        Key(w, KeyCode.Enter);
        Assert.Same(piece, keys.Carried);
        var (col, row) = w.HomeCell(piece);
        while (keys.CarryCell.Col > col)
        {
            Key(w, KeyCode.Left);
        }

        while (keys.CarryCell.Col < col)
        {
            Key(w, KeyCode.Right);
        }

        while (keys.CarryCell.Row > row)
        {
            Key(w, KeyCode.Down);
        }

        while (keys.CarryCell.Row < row)
        {
            Key(w, KeyCode.Up);
        }

        Key(w, KeyCode.Enter);
        Assert.Contains(piece, w.Board.Pieces);

        // The next piece is selected; carried and put back, it returns to the tray.
        var next = keys.Selected!;
        Key(w, KeyCode.Right);
        Assert.Same(next, keys.Carried);
        Key(w, KeyCode.Escape);
        Assert.Null(keys.Carried);
        w.Wait(0.3f);
        Assert.Contains(next, w.Tray.Pieces);

        Key(w, KeyCode.LeftControl, KeyCode.Z);
        Assert.DoesNotContain(piece, w.Board.Pieces);
        Assert.Contains(piece, w.Tray.Pieces);
    }

    /// <summary>A keyboard whose keys stay down from frame to frame until let go, as a real one's do.</summary>
    private sealed class HeldKeys
    {
        private readonly HashSet<KeyCode> _down = [];

        public HeldKeys(Quorvex.Engine.Hosting.GameHost host) => host.BeforeUpdate += input =>
        {
            foreach (var key in (KeyCode[])[KeyCode.LeftControl, KeyCode.Z])
            {
                if (_down.Contains(key))
                {
                    input.KeyDown(key);
                }
                else
                {
                    input.KeyUp(key);
                }
            }
        };

        public void Down(KeyCode key) => _down.Add(key);

        public void Up(KeyCode key) => _down.Remove(key);
    }

    [Fact]
    public void Z_alone_takes_nothing_back_and_ctrl_z_held_down_takes_back_one_piece_per_press()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        // All but one: the level stays unsolved, where a piece may be taken back.
        var pieces = w.Tray.Pieces.SkipLast(1).ToList();
        Assert.True(pieces.Count >= 2);
        foreach (var piece in pieces)
        {
            w.Place(piece);
        }

        var keys = new HeldKeys(w.World.Host);
        keys.Down(KeyCode.Z);
        w.Frames(10);
        keys.Up(KeyCode.Z);
        w.Frames(2);
        Assert.Equal(pieces, w.Board.Pieces);

        // Ctrl stays down; each press of Z, held for a while, takes back one piece, the last placed first.
        keys.Down(KeyCode.LeftControl);
        for (int press = 1; press <= 2; press++)
        {
            keys.Down(KeyCode.Z);
            w.Frames(20);
            keys.Up(KeyCode.Z);
            w.Frames(2);
            Assert.Equal(pieces.SkipLast(press), w.Board.Pieces);
        }

        keys.Up(KeyCode.LeftControl);
        w.Wait(0.3f);
        Assert.Contains(pieces[^1], w.Tray.Pieces);
        Assert.Contains(pieces[^2], w.Tray.Pieces);
    }

    /// <summary>Carries the keyboard's piece with the arrows until its lower-left box cell is on (col, row).</summary>
    private static void CarryTo(PlayWorld w, KeyboardPlay keys, int col, int row)
    {
        while (keys.CarryCell.Col != col)
        {
            Key(w, keys.CarryCell.Col > col ? KeyCode.Left : KeyCode.Right);
        }

        while (keys.CarryCell.Row != row)
        {
            Key(w, keys.CarryCell.Row > row ? KeyCode.Down : KeyCode.Up);
        }
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("quit")]
    [InlineData("message")]
    [InlineData("complete")]
    public void Under_a_window_the_arrows_and_enter_neither_move_nor_drop_the_carried_piece(string window)
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var keys = w.Play.GameObject.GetComponent<KeyboardPlay>()!;
        Key(w, KeyCode.Tab);
        var piece = keys.Selected!;
        Key(w, KeyCode.Enter);
        var (col, row) = w.HomeCell(piece);
        CarryTo(w, keys, col, row);

        // Carried over its own place: Enter would land it there.
        Action open = window switch
        {
            "shop" => () => w.Ui.ShowShop(true),
            "quit" => w.Ui.ShowQuit,
            "complete" => () => w.Ui.Screen.LevelCompleteWindow!.Show(4),
            _ => () => w.Ui.Screen.ShowMessage("Place the shown piece first"),
        };
        open();
        w.Wait(0.5f);
        foreach (var key in (KeyCode[])[KeyCode.Right, KeyCode.Up, KeyCode.Left, KeyCode.Down])
        {
            Key(w, key);
        }

        Assert.Empty(w.Board.Pieces);
        Assert.Null(keys.Carried);
        w.Wait(0.3f);
        Assert.Contains(piece, w.Tray.Pieces);
        var home = w.Tray.Slots.First(p => p.Piece == piece).Position;
        Assert.True(System.Numerics.Vector3.Distance(home, piece.Transform.LocalPosition) < 1e-4f, $"the piece rests at {piece.Transform.LocalPosition}, its home is {home}");

        // Enter and Space work the window's buttons (the level-complete window's goes on to the
        // next level), never the board under it.
        Key(w, KeyCode.Enter);
        Key(w, KeyCode.Space);
        Assert.Empty(w.Board.Pieces);
        Assert.Null(keys.Carried);
        if (window != "complete")
        {
            Assert.Contains(piece, w.Tray.Pieces);
        }
    }

    /// <summary>The landing cells on show: the colour of each.</summary>
    private static List<Quorvex.Engine.Rendering.Color> Landing(PlayWorld w) =>
        [.. w.World.Host.Scenes.Active.Roots.Where(o => o.Name == "landing" && o.ActiveSelf).Select(o => o.GetComponent<Quorvex.Engine.Rendering.SpriteRenderer>()!.Color)];

    [Fact]
    public void The_landing_cells_are_red_where_the_piece_does_not_fit_and_a_drop_there_sends_it_home_then_green_where_it_lands()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var keys = w.Play.GameObject.GetComponent<KeyboardPlay>()!;
        var placed = w.Tray.Pieces[0];
        w.Place(placed);

        // Over the placed piece's cells.
        Key(w, KeyCode.Tab);
        var piece = keys.Selected!;
        Key(w, KeyCode.Enter);
        var (col, row) = Enumerable.Range(0, 81).Select(i => (i % 9, i / 9))
            .Where(c => c.Item1 <= w.Board.CellsX - piece.CellSizeX && c.Item2 <= w.Board.CellsY - piece.CellSizeY)
            .First(c => !w.Board.Fits(piece, c.Item1, c.Item2) && w.Board.Overlaps(piece, c.Item1, c.Item2));
        CarryTo(w, keys, col, row);
        int cells = Enumerable.Range(0, 81).Count(i => i % 9 < piece.CellSizeX && i / 9 < piece.CellSizeY && !piece.IsFreeCell(i % 9, i / 9));
        var red = Landing(w);
        Assert.Equal(cells, red.Count);
        Assert.All(red, c => Assert.True(c.R > 0.8f && c.G < 0.5f, $"{c} should be red"));

        Key(w, KeyCode.Enter);
        Assert.Null(keys.Carried);
        Assert.Empty(Landing(w));
        Assert.Contains(w.Audio.Played, p => p.Clip == PlayController.RefuseSound);
        w.Wait(0.3f);
        Assert.Contains(piece, w.Tray.Pieces);
        Assert.DoesNotContain(piece, w.Board.Pieces);

        // Chosen again and carried to its own place: green, and Enter lands it.
        while (keys.Selected != piece)
        {
            Key(w, KeyCode.Tab);
        }

        Key(w, KeyCode.Enter);
        var (homeCol, homeRow) = w.HomeCell(piece);
        CarryTo(w, keys, homeCol, homeRow);
        var green = Landing(w);
        Assert.Equal(cells, green.Count);
        Assert.All(green, c => Assert.True(c.G > 0.8f && c.R < 0.5f, $"{c} should be green"));
        Key(w, KeyCode.Enter);
        Assert.Contains(piece, w.Board.Pieces);
        Assert.Equal([placed, piece], w.Board.Pieces);
    }

    [Theory]
    [InlineData(KeyCode.Up, KeyCode.Left)]
    [InlineData(KeyCode.Down, KeyCode.Right)]
    public void The_arrows_keep_the_carried_piece_over_the_board(KeyCode vertical, KeyCode horizontal)
    {
        using var w = new PlayWorld();
        w.Frames(2);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var keys = w.Play.GameObject.GetComponent<KeyboardPlay>()!;
        Key(w, KeyCode.Tab);
        var piece = keys.Selected!;
        Key(w, KeyCode.Enter);
        for (int i = 0; i < 12; i++)
        {
            Key(w, vertical);
            Key(w, horizontal);
        }

        var board = w.Board;
        var a = board.Transform.TransformPoint(System.Numerics.Vector3.Zero);
        var b = board.Transform.TransformPoint(new System.Numerics.Vector3(board.SizeX, board.SizeY, 0));
        var box = piece.GameObject.GetComponent<Quorvex.Engine.Physics.BoxCollider2D>()!;
        var lo = box.WorldCenter - (box.WorldSize / 2);
        var hi = box.WorldCenter + (box.WorldSize / 2);
        const float Slack = 0.01f;
        Assert.True(lo.X >= MathF.Min(a.X, b.X) - Slack && hi.X <= MathF.Max(a.X, b.X) + Slack, $"piece {lo.X}..{hi.X}, board {a.X}..{b.X}");
        Assert.True(lo.Y >= MathF.Min(a.Y, b.Y) - Slack && hi.Y <= MathF.Max(a.Y, b.Y) + Slack, $"piece {lo.Y}..{hi.Y}, board {a.Y}..{b.Y}");
    }

    [Fact]
    public void Key_M_mutes_the_sounds_and_the_choice_is_stored()
    {
        using var w = new PlayWorld();
        var controls = Quorvex.App.DesktopControls.Install(w.World.Host, w.World.Services);
        w.Frames(2);
        Key(w, KeyCode.M);
        Assert.True(w.World.Services.Sounds.IsMuted);
        Assert.Equal(1, w.Stats.GetParamInt(Quorvex.App.DesktopControls.MutedKey, 0));
        Assert.False(w.World.Services.Sounds.Play("click"));
        Key(w, KeyCode.M);
        Assert.False(w.World.Services.Sounds.IsMuted);
        Assert.Equal(0, w.Stats.GetParamInt(Quorvex.App.DesktopControls.MutedKey, 1));
        _ = controls;
    }
}
