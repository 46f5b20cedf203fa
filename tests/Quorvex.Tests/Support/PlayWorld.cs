using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Flow;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Services.Persistence;

namespace Quorvex.Tests.Support;

/// <summary>
/// The real game scene over in-memory services on a fake clock, with helpers that play it with
/// the pointer the way a player does: press on a piece, move over frames, release.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    public PlayWorld(ResourceStore? resources = null, bool development = true)
    {
        Audio = new RecordingAudioDevice();
        World = new ServiceWorld(development: development, resources: resources, audio: Audio, scene: (s, w) => GameScene.Build(s, w.Services, w.Host));
        Audio.Clock = World.Host.Context.Clock;
    }

    public ServiceWorld World { get; }

    public RecordingAudioDevice Audio { get; }

    public GameFlow Ui => GameWorld.FlowOf(World.Host)!;

    public PlayController Play => Ui.Screen.Play!;

    public Board Board => Play.Board!;

    public Tray Tray => Play.Tray!;

    public StoredState Stats => World.Services.State;

    public double Time => World.Host.Context.Clock.Time;

    /// <summary>Replaces stage <paramref name="stage"/> with levels of these maps, in the world's data folder.</summary>
    public PlayWorld Stage(int stage, params string[] maps)
    {
        var file = new StageLevels();
        file.Levels.AddRange(maps.Select(m => new LevelRecord(m)));
        string dir = Path.Combine(World.DataFolder, LevelStore.DataSubfolder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, LevelStore.FileName(stage)), StageFile.Write(file));
        World.Services.ReloadLevels();
        return this;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            World.Host.RunFrame();
        }
    }

    public void Wait(float seconds) => Frames((int)MathF.Ceiling((seconds * 60f) - 1e-3f));

    public Vector2 Screen(Vector3 world) => World.Host.Scenes.Active.MainCamera!.WorldToScreen(world);

    /// <summary>Screen point of a piece's box centre as it lies now.</summary>
    public Vector2 CentreOf(Piece piece) => Screen(new Vector3(piece.GameObject.GetComponent<BoxCollider2D>()!.WorldCenter, 0));

    /// <summary>A point on one of the piece's cells (the box centre may be a hole in an L-shaped piece), in the piece's own frame.</summary>
    public static Vector3 GrabLocal(Piece piece)
    {
        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 9; x++)
            {
                if (piece.Cells[x, y] != null)
                {
                    return piece.Cells[x, y]!.Transform.LocalPosition with { Z = 0 };
                }
            }
        }

        return new Vector3(piece.SizeX / 2, piece.SizeY / 2, 0);
    }

    public Vector2 GrabPoint(Piece piece) => Screen(piece.Transform.TransformPoint(GrabLocal(piece)) with { Z = 0 });

    /// <summary>Where to release a piece held at <see cref="GrabLocal"/> so that it lands with its lower-left box cell on board cell (col, row).</summary>
    public Vector2 DropPointFor(Piece piece, int col, int row)
    {
        float s = Board.Transform.LocalScale.X;
        var local = Board.CollRowToPos(col, row) + GrabLocal(piece);
        var world = Board.Transform.TransformPoint(local) - new Vector3(0, PlayController.Lift * s, 0);
        return Screen(world);
    }

    /// <summary>The board cell a piece belongs on: its own cells of the level map.</summary>
    public (int Col, int Row) HomeCell(Piece piece) => (piece.OffsetX - Board.ShapeOffsetX, piece.OffsetY - Board.ShapeOffsetY);

    public void Drag(Vector2 from, Vector2 to, int steps = 18)
    {
        var host = World.Host;
        host.InjectPointer(from, true);
        host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            host.InjectPointer(Vector2.Lerp(from, to, i / (float)steps), null);
            host.RunFrame();
        }

        host.InjectPointer(to, false);
        host.RunFrame();
    }

    /// <summary>Drags a tray piece onto its own place.</summary>
    public void Place(Piece piece)
    {
        var (col, row) = HomeCell(piece);
        Drag(GrabPoint(piece), DropPointFor(piece, col, row));
    }

    /// <summary>Places every piece still in the tray, smallest first.</summary>
    public void Solve()
    {
        foreach (var piece in Tray.Pieces.ToList())
        {
            Place(piece);
        }
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
