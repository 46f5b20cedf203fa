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
        Assert.Same(w.Tray.listFigures[0], piece);
        Key(w, KeyCode.LeftShift, KeyCode.Tab);
        Assert.Same(w.Tray.listFigures[^1], keys.Selected);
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
        Assert.Contains(piece, w.Board.listFigures);

        // The next piece is selected; carried and put back, it returns to the tray.
        var next = keys.Selected!;
        Key(w, KeyCode.Right);
        Assert.Same(next, keys.Carried);
        Key(w, KeyCode.Escape);
        Assert.Null(keys.Carried);
        w.Wait(0.3f);
        Assert.Contains(next, w.Tray.listFigures);

        Key(w, KeyCode.LeftControl, KeyCode.Z);
        Assert.DoesNotContain(piece, w.Board.listFigures);
        Assert.Contains(piece, w.Tray.listFigures);
    }

    [Fact]
    public void M_mutes_the_sounds_and_the_choice_is_stored()
    {
        using var w = new PlayWorld();
        var controls = Quorvex.App.DesktopControls.Install(w.World.Host);
        w.Frames(2);
        Key(w, KeyCode.M);
        Assert.True(Quorvex.Services.SoundsMan.IsMuted);
        Assert.Equal(1, w.Stats.GetParamInt(Quorvex.App.DesktopControls.MutedKey, 0));
        Assert.False(Quorvex.Services.SoundsMan.Play("click"));
        Key(w, KeyCode.M);
        Assert.False(Quorvex.Services.SoundsMan.IsMuted);
        Assert.Equal(0, w.Stats.GetParamInt(Quorvex.App.DesktopControls.MutedKey, 1));
        _ = controls;
    }
}
