using System.Numerics;
using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Time;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Core;

/// <summary>
/// The play controller of one level: loads it into the board and the tray, scales and centres the
/// board, turns presses, moves and releases into picking, dragging and dropping pieces, and runs
/// the completion sequence when the last piece lands.
/// </summary>
public sealed class PlayController : Component, IPointerTarget
{
    /// <summary>Seconds from the last drop to the hand-over to the level flow.</summary>
    public const float HandOverDelay = 0.8f;

    /// <summary>The landing shadow: dark and faint, over the board's cells and under the piece.</summary>
    public static readonly Color LandingShadow = new(0.05f, 0.03f, 0.2f, 0.3f);

    /// <summary>The sound of a drop the board refused.</summary>
    public const string RefuseSound = "refuse";

    /// <summary>A solved picture is held whole, lit by a passing shine, for this long before it bursts
    /// (a press ends it sooner); the hand-over to the level flow moves by the same time.</summary>
    public const float PictureHold = 2.5f;

    /// <summary>How far a dragged piece is brought toward the viewer, and the lift above the pointer in piece cells.</summary>
    public const float DragZ = 5f;
    public const float Lift = 0.5f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The screen's windows: no drag starts while a modal one covers the board.</summary>
    public WindowStack? Windows;
    public Tray? Tray;
    public Board? Board;
    public Vector3 BoardPosition;
    public SceneObject? PanelImage;
    public SceneObject? Confetti;
    public int CurrentStage;
    public int CurrentLevel;
    public Vector3 DragOffset;
    public Piece? DraggedPiece;
    public double DragStartTime;

    // Set from the completion until the next Load: presses in the hand-over must not re-drop a
    // placed piece and run the completion a second time.
    private bool _solved;

    // From a solved picture's completion until its burst: a press ends the hold.
    private bool _holdingPicture;

    // The faint shadow on the cells a dragged piece would snap to.
    private LandingCells? _landing;

    private BoardShine? _shine;

    /// <summary>Raised on every load, as the level is shown (also one whose map was refused): the
    /// flow shows the HUD and its caption.</summary>
    public event Action<LevelSession>? LevelShown;

    /// <summary>Raised after every load; the keyboard play and the undo history reset on it.</summary>
    public event Action? LevelLoaded;

    /// <summary>Raised when the last piece lands: the flow takes the solve from there.</summary>
    public event Action<LevelSession>? Solved;

    /// <summary>A press ended a solved picture's hold early: the burst has started.</summary>
    public event Action? PictureHoldSkipped;

    /// <summary>Whether a solved picture is being held whole before its burst.</summary>
    public bool IsHoldingPicture => _holdingPicture;

    public bool IsSolved => _solved;

    /// <summary>The level on the board, from its load to the next.</summary>
    public LevelSession? Session { get; private set; }

    /// <summary>The level on screen was started as a bonus level (<see cref="LoadBonus"/>).</summary>
    public bool IsBonusLevel => Session?.Kind == LevelKind.Bonus;

    public bool IsDragging => DraggedPiece != null;

    /// <summary>Board scale by the larger side of the shape: a 9-cell side at 1, six or fewer at 1.45.</summary>
    public static float CalcScale(int cellsX, int cellsY) =>
        Math.Clamp(4.3f / (Math.Max(cellsX, cellsY) * Board.CellSize), 1f, 1.45f);

    /// <summary>Loads and shows a level; false when there is no such level or its map is invalid.</summary>
    public bool Load(int stage, int level) => Load(stage, level, LevelKind.Stage);

    /// <summary>Loads bonus level <paramref name="level"/> of the bonus stage. Solving it leaves the
    /// stored progress of the current stage alone, whatever that stage is (a daily puzzle also
    /// plays in the bonus stage and does move its own index on).</summary>
    public bool LoadBonus(int level) => Load(StageNumbers.Bonus, level, LevelKind.Bonus);

    /// <summary>Loads a level handed over from the editor, to be played as it is.</summary>
    public bool LoadEdited(int stage, int level) => Load(stage, level, LevelKind.Edited);

    private bool Load(int stage, int level, LevelKind kind)
    {
        CurrentStage = stage;
        CurrentLevel = level;
        var store = Services.Levels;
        var record = store.GetLevel(stage, level);
        // Only within the endless stage's own count: past its last level the stage is finished.
        if (record == null && (stage == StageNumbers.EndlessShort || stage == StageNumbers.EndlessLong) && level >= 0 && level < store.GetNumLevelsInStage(stage))
        {
            record = store.MakeMirroredLevel(Context.Random);
        }

        if (record == null)
        {
            Context.Log.Debug($"no level {level} in stage {stage}");
            // What was asked for stays, so that a restart asks for it again, as before.
            Session = new LevelSession(kind, stage, level, new LevelRecord(string.Empty));
            return false;
        }

        return Show(new LevelSession(kind, stage, level, record));
    }

    /// <summary>
    /// Loads a daily puzzle: <paramref name="record"/> shown as level <paramref name="level"/> of
    /// the bonus stage. Only a daily puzzle moves the daily progress on when solved; a bonus level
    /// of the same stage never does.
    /// </summary>
    public bool LoadDaily(int level, LevelRecord record) => Show(new LevelSession(LevelKind.Daily, StageNumbers.Bonus, level, record));

    /// <summary>Whether the level on the board is a daily puzzle.</summary>
    public bool IsDaily => Session?.Kind == LevelKind.Daily;

    /// <summary>Reloads the level last loaded; a daily puzzle restarts as the same puzzle, since
    /// past the end of its list it is not a level of the store.</summary>
    public void RestartLevel()
    {
        var previous = Session;
        if (previous is { Kind: LevelKind.Daily } daily)
        {
            Show(new LevelSession(LevelKind.Daily, daily.Stage, daily.Level, daily.Record));
        }
        else
        {
            Load(CurrentStage, CurrentLevel, previous?.Kind ?? LevelKind.Stage);
        }

        if (previous != null && Session != null && Session != previous)
        {
            Session.Attempt = previous.Attempt + 1;
        }
    }

    private bool Show(LevelSession session)
    {
        int stage = session.Stage;
        int level = session.Level;
        var record = session.Record;
        CurrentStage = stage;
        CurrentLevel = level;
        bool levelBefore = Session != null;
        Session = session;
        var field = Board!;
        var tray = Tray!;
        CancelDrag();
        _solved = false;
        _holdingPicture = false;
        EffectRunner.Of(field.GameObject).ClearEffects();
        CancelInvoke(nameof(Burst));
        _shine?.Stop();
        bool ok = field.InitFromStr(record.Map, record.Texture);
        if (ok)
        {
            ok = tray.InitFromStr(record.Map, record.Texture);
        }

        if (ok && !FitTray())
        {
            ok = false;
            field.Clear();
        }

        if (ok)
        {
            RestoreHints();
        }
        else
        {
            // A rejected map must not leave the previous level's pieces in play.
            tray.ClearMe();
            FitTray();
        }

        PlaceBoard();
        PanelImage?.SetActive(true);
        LevelShown?.Invoke(session);
        OnLevelLoaded();
        LevelLoaded?.Invoke();

        // The level before is garbage now. Not at the start: its first level is shown at once.
        if (levelBefore)
        {
            Context.SettleMemory();
        }

        return ok;
    }

    /// <summary>Height (scene units) the tray's rows may take below its top edge; 0 leaves the tray unscaled.</summary>
    public float TrayHeight { get; set; }

    /// <summary>
    /// Moves the board's centre to <paramref name="centre"/> and lets the tray's rows take
    /// <paramref name="trayHeight"/>, for another arrangement of the screen. Placed pieces and the
    /// hint move with the board; a dragged or carried piece stays in hand.
    /// </summary>
    public void Rearrange(Vector3 centre, float trayHeight, float trayMiddle = float.NaN)
    {
        BoardPosition = centre;
        TrayHeight = trayHeight;
        TrayMiddle = trayMiddle;
        PlaceBoard();
        if (Tray != null && Tray.Slots.Count > 0)
        {
            FitTray();
        }
    }

    /// <summary>The height the tray's rows are centred on, as a whole; NaN hangs them from the
    /// holder's place (the portrait tray, under the board).</summary>
    public float TrayMiddle { get; private set; } = float.NaN;

    /// <summary>Scales the board for its level and centres it on <see cref="BoardPosition"/>.</summary>
    private void PlaceBoard()
    {
        var field = Board!;
        float s = CalcScale(field.CellsX, field.CellsY);
        field.Transform.LocalScale = new Vector3(s);
        field.Transform.LocalPosition = BoardPosition - (s * new Vector3(field.SizeX / 2, field.SizeY / 2, 0));
    }

    /// <summary>The smallest a piece's cell may be drawn in the tray, in scene units (about 12
    /// pixels in the default window, a third of a usual tray cell); no packaged level comes near it.</summary>
    public const float MinTrayCell = 0.12f;

    /// <summary>
    /// A level of long pieces can lay out taller than the space under the board: the tray's holder
    /// is then shrunk as a whole so that every piece stays on screen. False when that would draw
    /// the cells too small for the pointer to pick: such a level cannot be played.
    /// </summary>
    private bool FitTray()
    {
        var tray = Tray!;
        var holder = tray.Transform.Parent;
        if (holder == null || TrayHeight <= 0)
        {
            return true;
        }

        float lowest = 0;
        foreach (var home in tray.Slots)
        {
            lowest = MathF.Min(lowest, home.Position.Y);
        }

        float height = -lowest;
        float f = height > TrayHeight ? TrayHeight / height : 1f;
        float cell = LevelMap.CellSize * tray.CurrentScale * f;
        if (cell < MinTrayCell)
        {
            Context.Log.Warn(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level refused: its pieces fit the tray only at {cell:0.000} units a cell, too small to pick (at least {MinTrayCell})"));
            holder.LocalScale = Vector3.One;
            return false;
        }

        holder.LocalScale = new Vector3(f, f, 1f);
        if (float.IsFinite(TrayMiddle))
        {
            var at = holder.LocalPosition;
            holder.LocalPosition = new Vector3(at.X, TrayMiddle + (height * f * 0.5f), at.Z);
        }

        return true;
    }

    public void Clear()
    {
        CancelDrag();
        Board?.Clear();
    }

    public bool CheckFinish() => Tray!.CountPieces() == 0 && Board!.CheckFinish();

    /// <summary>Hints the tray's smallest piece, unless the last hint's piece is not on its cells yet;
    /// a hint given is remembered for the level until it is solved.</summary>
    public bool ShowHint()
    {
        var field = Board!;
        if (!field.CheckCurrentHint() || !field.ShowHint(Tray!))
        {
            return false;
        }

        if (field.HintOverlay is { } hint && Session is { } session)
        {
            Services.Hints.Add(CurrentStage, CurrentLevel, session.Map, hint.ActiveHint);
            session.HintsPaid++;
        }

        return true;
    }

    /// <summary>A hint is up whose piece does not lie on the shown cells yet: asking again gives nothing.</summary>
    public bool IsHintPending => Board != null && !Board.CheckCurrentHint();

    /// <summary>The hinted colour now animating, or <see cref="CellKind.Free"/> for none.</summary>
    public CellKind ActiveHint => Board?.HintOverlay?.ActiveHint ?? CellKind.Free;

    public void OnLevelLoaded() => Confetti?.SetActive(false);

    // ---- pointer -------------------------------------------------------------------------------

    public void OnPointerDown()
    {
        var input = Context.Input;
        if (_holdingPicture && input.PointerPressed && (Windows == null || !Windows.AnyModalOpen()))
        {
            CancelInvoke(nameof(Burst));
            Burst();
            PictureHoldSkipped?.Invoke();
            return;
        }

        if (_solved || !input.PointerPressed || (Windows != null && Windows.AnyModalOpen()) || DraggedPiece != null)
        {
            return;
        }

        var cam = GameObject.Scene.MainCamera;
        if (cam == null)
        {
            return;
        }

        var p = cam.ScreenToWorld(input.PointerPosition);
        var point = new Vector2(p.X, p.Y);
        var piece = Tray!.PickPiece(point);
        if (piece == null)
        {
            piece = Board!.PickPiece(point);
            if (piece != null)
            {
                Board.RemovePiece(piece);
            }
        }

        DragStartTime = Clock.Time;
        if (piece != null)
        {
            BeginDrag(piece, p);
        }
    }

    public void OnPointerUp()
    {
        var piece = DraggedPiece;
        if (piece == null)
        {
            return;
        }

        var input = Context.Input;

        // A release because the window lost the pointer, or outside the window, is not a drop.
        EndDrag(piece, drop: input.PointerInWindow && !input.PointerCancelled);
    }

    /// <summary>Starts dragging a piece that was just taken from the tray or the board.</summary>
    public void BeginDrag(Piece piece, Vector3 grabPoint)
    {
        // A piece still gliding home must not keep its old effects and end shrunk at tray coordinates.
        piece.ClearEffects();
        piece.SetOverlay(true);
        DraggedPiece = piece;
        var t = piece.Transform;
        var pos = t.Position;
        t.Position = pos with { Z = pos.Z - DragZ };
        DragStartTime = Clock.Time;
        float s = t.LocalScale.X;
        DragOffset = s == 0 ? Vector3.Zero : (grabPoint - t.Position) / s;
        DragOffset = DragOffset with { Z = 0 };
    }

    /// <summary>Ends the drag: drops the piece where it lies (or sends it home when <paramref name="drop"/> is false).</summary>
    public bool EndDrag(Piece piece, bool drop)
    {
        DraggedPiece = null;
        _landing?.Hide();
        var t = piece.Transform;
        var pos = t.Position;
        t.Position = pos with { Z = pos.Z + DragZ };
        if (drop)
        {
            return Drop(piece);
        }

        Tray!.ReturnPiece(piece);
        return false;
    }

    /// <summary>Drops a piece where it lies; a piece that does not fit glides home. The last piece completes the level.</summary>
    public bool Drop(Piece piece)
    {
        var field = Board!;
        var (coll, row) = field.SnapCell(piece);
        if (!_solved && field.DropPiece(piece))
        {
            piece.SetOverlay(false);
            Services.Sounds.Play("4pok");
            Tray!.RemovePiece(piece);
            if (CheckFinish() && Session is { } session)
            {
                _solved = true;
                Solved?.Invoke(session);
            }

            return true;
        }

        // Let go over the shape where it does not fit: the board says no before the piece goes home.
        // Let go over the tray (a tap on a piece), it simply goes home.
        bool refused = !_solved && field.Overlaps(piece, coll, row);
        if (refused)
        {
            Services.Sounds.Play(RefuseSound);
        }

        Tray!.ReturnPiece(piece, shake: refused);
        return false;
    }

    /// <summary>Takes the last placed piece back to its home in the tray; never once the level is solved.</summary>
    public bool UndoLastPlacement()
    {
        var field = Board!;
        if (_solved || DraggedPiece != null || field.Pieces.Count == 0 || (Windows != null && Windows.AnyModalOpen()))
        {
            return false;
        }

        var piece = field.Pieces[^1];
        field.RemovePiece(piece);
        piece.ClearEffects();
        piece.SetOrderLayer(0);
        Tray!.ReturnPiece(piece);
        return true;
    }

    protected override void Update()
    {
        var piece = DraggedPiece;
        if (piece == null)
        {
            return;
        }

        if (piece.IsDestroyed)
        {
            DraggedPiece = null;
            _landing?.Hide();
            return;
        }

        var t = piece.Transform;
        var boardScale = Board!.Transform.LocalScale;
        var diff = t.LossyScale - boardScale;
        if (diff.Length() > 0.01f)
        {
            // The piece must reach the board's scale in the world: its holder (the tray, maybe
            // shrunk to fit the screen) has a scale of its own.
            float f = FrameRate.Approach(0.5f, Clock.UnscaledDeltaTime);
            float parent = t.Parent?.LossyScale.X ?? 1f;
            var target = parent == 0 ? boardScale : boardScale / parent;
            t.LocalScale += (target - t.LocalScale) * f;
        }

        float k = Math.Clamp((float)(Clock.Time - DragStartTime) * 16f, 0f, 1f);
        var cam = GameObject.Scene.MainCamera;
        if (cam == null)
        {
            return;
        }

        // The grab offset is in the piece's own scale; the lift is measured in the world, so a
        // piece from a tray shrunk to fit the window rises as high as one from a full-size tray.
        var m = cam.ScreenToWorld(Context.Input.PointerPosition);
        float s = t.LocalScale.X;
        float lift = Lift * k * t.LossyScale.X;
        var pos = t.Position;
        t.Position = new Vector3(m.X - (DragOffset.X * s), m.Y - (DragOffset.Y * s) + lift, pos.Z);
        ShowLanding(piece);
    }

    /// <summary>Shadows the cells the dragged piece would snap to, while it would fit there; over
    /// the board where it cannot land, the cells show red, as they do for the keyboard.</summary>
    private void ShowLanding(Piece piece)
    {
        var field = Board!;
        _landing ??= new LandingCells(GameObject.Scene, "landing_shadow", Services.Blocks);
        var (coll, row) = field.SnapCell(piece);
        if (field.Fits(piece, coll, row))
        {
            _landing.Show(field, piece, coll, row, LandingShadow, HintOverlay.Layer, overlay: false);
        }
        else if (field.Overlaps(piece, coll, row))
        {
            _landing.Show(field, piece, coll, row, KeyboardPlay.Blocked, KeyboardPlay.PreviewOrder, overlay: true);
        }
        else
        {
            _landing.Hide();
        }
    }

    protected override void OnDisable()
    {
        CancelDrag();
        _landing?.Hide();
    }

    private void CancelDrag()
    {
        var piece = DraggedPiece;
        if (piece == null)
        {
            return;
        }

        DraggedPiece = null;
        _landing?.Hide();
        if (!piece.IsDestroyed && Tray != null)
        {
            var pos = piece.Transform.Position;
            piece.Transform.Position = pos with { Z = pos.Z + DragZ };
            Tray.ReturnPiece(piece);
        }
    }

    /// <summary>Shows again, free, the hints paid for on this level before a restart, a trip to the menu or a relaunch.</summary>
    private void RestoreHints()
    {
        var hint = Board!.HintOverlay;
        if (hint == null)
        {
            return;
        }

        var session = Session!;
        Span<CellKind> colours = stackalloc CellKind[LevelMap.MaxValue];
        int n = Services.Hints.Read(CurrentStage, CurrentLevel, session.Map, colours);
        CellKind last = CellKind.Free;
        for (int i = 0; i < n; i++)
        {
            if (Tray!.FindPiece(colours[i]) == null)
            {
                continue;
            }

            if (last != CellKind.Free)
            {
                hint.ShowSettled(last);
            }

            last = colours[i];
            session.HintsPaid++;
        }

        if (last != CellKind.Free)
        {
            hint.ShowHint(last);
        }
    }

    /// <summary>The completion burst after a picture's hold.</summary>
    public void Burst()
    {
        _holdingPicture = false;
        _shine?.Stop();
        Board?.PlayCompletionBurst();
    }

    /// <summary>
    /// The solved level's celebration, as the flow asks for it: on a bonus-stage level the border
    /// goes and confetti falls; a picture is seen whole, outlines gone, the walls in it filled with
    /// their part of it and lit by a shine, for <see cref="PictureHold"/> before it flies apart;
    /// any other level bursts at once.
    /// </summary>
    public void Celebrate(bool bonusStage, bool pictured)
    {
        var board = Board!;
        if (bonusStage)
        {
            board.HideBorder();
            Confetti?.SetActive(true);
        }
        else if (pictured)
        {
            board.HideBorder();
            if (Services.Pictures.Get(Session?.Picture) is { } picture)
            {
                board.FillHoles(picture);
            }

            _holdingPicture = true;
            _shine ??= GameObject.GetComponent<BoardShine>() ?? GameObject.AddComponent<BoardShine>();
            _shine.Sweep(board);
            Invoke(Burst, PictureHold);
        }
        else
        {
            board.PlayCompletionBurst();
        }
    }

    /// <summary>The tray's backdrop goes with the hand-over to a completion window.</summary>
    public void HidePanel() => PanelImage?.SetActive(false);
}
