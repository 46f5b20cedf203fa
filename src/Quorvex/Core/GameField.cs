using System.Numerics;
using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Time;
using Quorvex.Levels;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// The play controller of one level: loads it into the board and the tray, scales and centres the
/// board, turns presses, moves and releases into picking, dragging and dropping pieces, and runs
/// the completion sequence when the last piece lands.
/// </summary>
#pragma warning disable IDE1006 // documented member names
public sealed class GameField : Component, IPointerTarget
{
    /// <summary>The two endless stages: their missing levels are mirrored levels of stages 4…15.</summary>
    public const int EndlessStageA = 16;
    public const int EndlessStageB = 17;

    /// <summary>Seconds from the last drop to the hand-over to the level flow.</summary>
    public const float HandOverDelay = 0.8f;

    /// <summary>The landing shadow: dark and faint, over the board's cells and under the piece.</summary>
    public static readonly Color LandingShadow = new(0.05f, 0.03f, 0.2f, 0.3f);

    /// <summary>The sound of a drop the board refused.</summary>
    public const string RefuseSound = "refuse";

    /// <summary>A solved picture is held, lit by a passing shine, for this long before it bursts; the
    /// hand-over to the level flow moves by the same time.</summary>
    public const float PictureHold = 1f;

    /// <summary>How far a dragged piece is brought toward the viewer, and the lift above the pointer in piece cells.</summary>
    public const float DragZ = 5f;
    public const float Lift = 0.5f;

    public UIProc? m_ui;
    public PanelFigures? _panelFigures;
    public Field? _field;
    public Vector3 _fieldPos;
    public SceneObject? _panelImage;
    public SceneObject? _confeti;
    public int m_currStage;
    public int m_currLevel;
    public Vector3 dragOffset;
    public Figure? dragFigure;
    public double timeStartDrag;

    // Set from the completion until the next Load: presses in the hand-over must not re-drop a
    // placed piece and run the completion a second time.
    private bool _solved;
    private bool _daily;
    private XmlLevel? _record;

    // The faint shadow on the cells a dragged piece would snap to.
    private LandingCells? _landing;

    // The hand-over showed an interstitial: the level-complete window opens when it is closed.
    private bool _waitingForAd;

    // The map of the level on screen: the paid hints are remembered against it.
    private string _levelMap = string.Empty;
    private string? _levelPicture;
    private BoardShine? _shine;

    /// <summary>Raised after every load; the keyboard play and the undo history reset on it.</summary>
    public event Action? LevelLoaded;

    /// <summary>Raised when a piece lands on the board (after the board took it).</summary>
    public event Action<Figure>? PieceDropped;

    public bool IsSolved => _solved;

    /// <summary>The level on screen was started as a bonus level (<see cref="LoadBonus"/>).</summary>
    public bool IsBonusLevel { get; private set; }

    public bool IsDragging => dragFigure != null;

    /// <summary>Board scale by the larger side of the shape: a 9-cell side at 1, six or fewer at 1.45.</summary>
    public static float CalcScale(int cellsX, int cellsY) =>
        Math.Clamp(4.3f / (Math.Max(cellsX, cellsY) * Field.cellSize), 1f, 1.45f);

    /// <summary>Loads and shows a level; false when there is no such level or its map is invalid.</summary>
    public bool Load(int stage, int level) => Load(stage, level, bonus: false);

    /// <summary>Loads bonus level <paramref name="level"/> of the bonus stage. Solving it leaves the
    /// stored progress of the current stage alone, whatever that stage is (a daily puzzle also
    /// plays in the bonus stage and does move its own index on).</summary>
    public bool LoadBonus(int level) => Load(Game.BonusStage, level, bonus: true);

    private bool Load(int stage, int level, bool bonus)
    {
        m_currStage = stage;
        m_currLevel = level;
        IsBonusLevel = bonus;
        var store = XmlLevelsProc.Instance;
        var record = store.GetLevel(stage, level);
        // Only within the endless stage's own count: past its last level the stage is finished.
        if (record == null && (stage == EndlessStageA || stage == EndlessStageB) && level >= 0 && level < store.GetNumLevelsInStage(stage))
        {
            record = store.MakeMirroredLevel(EngineContext.Require().Random);
        }

        if (record == null)
        {
            UIProc.DebugOut($"no level {level} in stage {stage}");
            _record = null;
            _daily = false;
            return false;
        }

        return Show(stage, level, record, daily: false);
    }

    /// <summary>
    /// Loads a daily puzzle: <paramref name="record"/> shown as level <paramref name="level"/> of
    /// the bonus stage. Only a daily puzzle moves the daily progress on when solved; a bonus level
    /// of the same stage never does.
    /// </summary>
    public bool LoadDaily(int level, XmlLevel record)
    {
        IsBonusLevel = false;
        return Show(Game.BonusStage, level, record, daily: true);
    }

    /// <summary>Whether the level on the board is a daily puzzle.</summary>
    public bool IsDaily => _daily;

    /// <summary>Reloads the level last loaded; a daily puzzle restarts as the same puzzle, since
    /// past the end of its list it is not a level of the store.</summary>
    public void RestartLevel()
    {
        if (_daily && _record != null)
        {
            Show(m_currStage, m_currLevel, _record, daily: true);
            return;
        }

        Load(m_currStage, m_currLevel, IsBonusLevel);
    }

    private bool Show(int stage, int level, XmlLevel record, bool daily)
    {
        m_currStage = stage;
        m_currLevel = level;
        _record = record;
        _daily = daily;
        var field = _field!;
        var tray = _panelFigures!;
        CancelDrag();
        _solved = false;
        _waitingForAd = false;
        CancelInvoke(nameof(HandOver));
        CancelInvoke(nameof(ShowLevelComplete));
        CancelInvoke(nameof(ShowBonusHints));
        EffectProcMono.GetProc(field.GameObject).ClearEffects();

        _levelMap = record.map ?? string.Empty;
        _levelPicture = record.texture;
        CancelInvoke(nameof(Burst));
        _shine?.Stop();
        bool ok = field.InitFromStr(record.map, record.texture);
        if (ok)
        {
            ok = tray.InitFromStr(record.map, record.texture);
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

        float s = CalcScale(field.cellsX, field.cellsY);
        field.Transform.LocalScale = new Vector3(s);
        field.Transform.LocalPosition = _fieldPos - (s * new Vector3(field.sizeX / 2, field.sizeY / 2, 0));

        _panelImage?.SetActive(true);
        m_ui?.ShowGameUI(true);
        m_ui?.SetLevelCaption(stage, level);
        onLevelLoaded();
        LevelLoaded?.Invoke();
        return ok;
    }

    /// <summary>Height (scene units) the tray's rows may take below its top edge; 0 leaves the tray unscaled.</summary>
    public float TrayHeight { get; set; }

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
        var tray = _panelFigures!;
        var holder = tray.Transform.Parent;
        if (holder == null || TrayHeight <= 0)
        {
            return true;
        }

        float lowest = 0;
        foreach (var home in tray.listPositions)
        {
            lowest = MathF.Min(lowest, home.pos.Y);
        }

        float height = -lowest;
        float f = height > TrayHeight ? TrayHeight / height : 1f;
        float cell = LevelMap.CellSize * tray.m_currScale * f;
        if (cell < MinTrayCell)
        {
            Log.Warn(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level refused: its pieces fit the tray only at {cell:0.000} units a cell, too small to pick (at least {MinTrayCell})"));
            holder.LocalScale = Vector3.One;
            return false;
        }

        holder.LocalScale = new Vector3(f, f, 1f);
        return true;
    }

    public void Clear()
    {
        CancelDrag();
        _field?.Clear();
    }

    public bool CheckFinish() => _panelFigures!.GetFiguresCount() == 0 && _field!.CheckFinish();

    /// <summary>Hints the tray's smallest piece, unless the last hint's piece is not on its cells yet;
    /// a hint given is remembered for the level until it is solved.</summary>
    public bool ShowHint()
    {
        var field = _field!;
        if (!field.CheckCurrentHint() || !field.ShowHint(_panelFigures!))
        {
            return false;
        }

        if (field._hintField is { } hint)
        {
            HintMemory.Add(m_currStage, m_currLevel, _levelMap, hint._activeHint);
        }

        return true;
    }

    /// <summary>A hint is up whose piece does not lie on the shown cells yet: asking again gives nothing.</summary>
    public bool IsHintPending => _field != null && !_field.CheckCurrentHint();

    /// <summary>The hinted colour now animating, or <see cref="CELL_MODE.CM_FREE"/> for none.</summary>
    public CELL_MODE ActiveHint => _field?._hintField?._activeHint ?? CELL_MODE.CM_FREE;

    public void onLevelLoaded() => _confeti?.SetActive(false);

    /// <summary>The burst is over: the paced interstitial, then, once it is closed, the level-complete window.</summary>
    public void HandOver()
    {
        if (ADs.ShowInterstitialAuto() && ADs.IsInterstitialOnScreen)
        {
            _waitingForAd = true;
            return;
        }

        ShowLevelComplete();
    }

    public void ShowLevelComplete()
    {
        _panelImage?.SetActive(false);
        m_ui?.ShowLevelComplete(Stats.Instance.GetCurrentLevel());
    }

    public void ShowBonusHints()
    {
        _panelImage?.SetActive(false);
        m_ui?.ShowBonusComplete();
    }

    // ---- pointer -------------------------------------------------------------------------------

    public void OnPointerDown()
    {
        var input = Context.Input;
        if (_solved || !input.PointerPressed || (m_ui != null && m_ui.AnyWindowOpened()) || dragFigure != null)
        {
            return;
        }

        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        var p = cam.ScreenToWorld(input.PointerPosition);
        var point = new Vector2(p.X, p.Y);
        var piece = _panelFigures!.PickFigure(point);
        if (piece == null)
        {
            piece = _field!.PickFigure(point);
            if (piece != null)
            {
                _field.RemoveFigure(piece);
            }
        }

        timeStartDrag = Clock.Time;
        if (piece != null)
        {
            BeginDrag(piece, p);
        }
    }

    public void OnPointerUp()
    {
        var piece = dragFigure;
        if (piece == null)
        {
            return;
        }

        var input = Context.Input;

        // A release because the window lost the pointer, or outside the window, is not a drop.
        EndDrag(piece, drop: input.PointerInWindow && !input.PointerCancelled);
    }

    /// <summary>Starts dragging a piece that was just taken from the tray or the board.</summary>
    public void BeginDrag(Figure piece, Vector3 grabPoint)
    {
        // A piece still gliding home must not keep its old effects and end shrunk at tray coordinates.
        piece.ClearEffects();
        piece.SetOverlay(true);
        dragFigure = piece;
        var t = piece.Transform;
        var pos = t.Position;
        t.Position = pos with { Z = pos.Z - DragZ };
        timeStartDrag = Clock.Time;
        float s = t.LocalScale.X;
        dragOffset = s == 0 ? Vector3.Zero : (grabPoint - t.Position) / s;
        dragOffset = dragOffset with { Z = 0 };
    }

    /// <summary>Ends the drag: drops the piece where it lies (or sends it home when <paramref name="drop"/> is false).</summary>
    public bool EndDrag(Figure piece, bool drop)
    {
        dragFigure = null;
        _landing?.Hide();
        var t = piece.Transform;
        var pos = t.Position;
        t.Position = pos with { Z = pos.Z + DragZ };
        if (drop)
        {
            return Drop(piece);
        }

        _panelFigures!.BackFigure(piece);
        return false;
    }

    /// <summary>Drops a piece where it lies; a piece that does not fit glides home. The last piece completes the level.</summary>
    public bool Drop(Figure piece)
    {
        var field = _field!;
        var (coll, row) = field.SnapCell(piece);
        if (!_solved && field.DropFigureToField(piece))
        {
            piece.SetOverlay(false);
            SoundsMan.Play("4pok");
            _panelFigures!.RemoveFigure(piece);
            PieceDropped?.Invoke(piece);
            if (CheckFinish())
            {
                Complete();
            }

            return true;
        }

        // Let go over the shape where it does not fit: the board says no before the piece goes home.
        // Let go over the tray (a tap on a piece), it simply goes home.
        bool refused = !_solved && field.Overlaps(piece, coll, row);
        if (refused)
        {
            SoundsMan.Play(RefuseSound);
        }

        _panelFigures!.BackFigure(piece, shake: refused);
        return false;
    }

    /// <summary>Takes the last placed piece back to its home in the tray; never once the level is solved.</summary>
    public bool UndoLastPlacement()
    {
        var field = _field!;
        if (_solved || dragFigure != null || field.listFigures.Count == 0 || (m_ui != null && m_ui.AnyWindowOpened()))
        {
            return false;
        }

        var piece = field.listFigures[^1];
        field.RemoveFigure(piece);
        piece.ClearEffects();
        piece.SetOrderLayer(0);
        _panelFigures!.BackFigure(piece);
        return true;
    }

    protected override void Update()
    {
        if (_waitingForAd && !ADs.IsInterstitialOnScreen)
        {
            _waitingForAd = false;
            ShowLevelComplete();
        }

        var piece = dragFigure;
        if (piece == null)
        {
            return;
        }

        if (piece.IsDestroyed)
        {
            dragFigure = null;
            _landing?.Hide();
            return;
        }

        var t = piece.Transform;
        var boardScale = _field!.Transform.LocalScale;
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

        float k = Math.Clamp((float)(Clock.Time - timeStartDrag) * 16f, 0f, 1f);
        var cam = Camera.Main;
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
        t.Position = new Vector3(m.X - (dragOffset.X * s), m.Y - (dragOffset.Y * s) + lift, pos.Z);
        ShowLanding(piece);
    }

    /// <summary>Shadows the cells the dragged piece would snap to, while it would fit there.</summary>
    private void ShowLanding(Figure piece)
    {
        var field = _field!;
        _landing ??= new LandingCells(GameObject.Scene, "landing_shadow");
        var (coll, row) = field.SnapCell(piece);
        if (field.Fits(piece, coll, row))
        {
            _landing.Show(field, piece, coll, row, LandingShadow, HintField.Layer, overlay: false);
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
        var piece = dragFigure;
        if (piece == null)
        {
            return;
        }

        dragFigure = null;
        _landing?.Hide();
        if (!piece.IsDestroyed && _panelFigures != null)
        {
            var pos = piece.Transform.Position;
            piece.Transform.Position = pos with { Z = pos.Z + DragZ };
            _panelFigures.BackFigure(piece);
        }
    }

    /// <summary>Shows again, free, the hints paid for on this level before a restart, a trip to the menu or a relaunch.</summary>
    private void RestoreHints()
    {
        var hint = _field!._hintField;
        if (hint == null)
        {
            return;
        }

        Span<CELL_MODE> colours = stackalloc CELL_MODE[LevelMap.MaxValue];
        int n = HintMemory.Read(m_currStage, m_currLevel, _levelMap, colours);
        CELL_MODE last = CELL_MODE.CM_FREE;
        for (int i = 0; i < n; i++)
        {
            if (_panelFigures!.FindFigure(colours[i]) == null)
            {
                continue;
            }

            if (last != CELL_MODE.CM_FREE)
            {
                hint.ShowSettled(last);
            }

            last = colours[i];
        }

        if (last != CELL_MODE.CM_FREE)
        {
            hint.ShowHint(last);
        }
    }

    /// <summary>The completion burst after a picture's hold.</summary>
    public void Burst()
    {
        _shine?.Stop();
        _field?.FieldBoomFx();
    }

    private void Complete()
    {
        _solved = true;
        HintMemory.Forget(m_currStage);
        var stats = Stats.Instance;
        int g = XmlLevelsProc.Instance.CalcLevelGlobal(m_currStage, m_currLevel);
        int day = stats.DaysFromStart();
        SoundsMan.Play("win");
        SoundsMan.Play("win2", 0.7f);
        Analytics.SendEvent("LEVEL_COMPLETE", "stage", m_currStage, "level", m_currLevel, "replay", stats.GetReplayCounter(m_currStage), "day", day, "global", g);
        TypedAnalytics.SendEvent("level_finish", "level", g, "result", "win", "day", day, "level_loc", m_currLevel, "stage", m_currStage);
        bool pictured = TextureCache.Get(_levelPicture) != null;
        if (pictured)
        {
            PictureGallery.Add(m_currStage, m_currLevel, _levelPicture!);
        }

        if (m_currStage == Game.BonusStage)
        {
            _field!.HideBorder();
            _confeti?.SetActive(true);
            Invoke(ShowBonusHints, HandOverDelay);
        }
        else if (pictured)
        {
            // A picture is seen whole, outlines gone and lit by a shine, before it flies apart.
            _field!.HideBorder();
            _shine ??= GameObject.GetComponent<BoardShine>() ?? GameObject.AddComponent<BoardShine>();
            _shine.Sweep(_field);
            Invoke(Burst, PictureHold);
            Invoke(HandOver, HandOverDelay + PictureHold);
        }
        else
        {
            // The interstitial waits for the hand-over, so that it never covers the burst.
            Invoke(HandOver, HandOverDelay);
            _field!.FieldBoomFx();
        }

        m_ui?.ShowGameUI(false);

        // A bonus level must not skip a level the player never saw. It is told by how it was
        // started, not by its stage: after a daily puzzle the current stage is the bonus stage
        // too, and a bonus level there would move the daily index on. Of the bonus stage's levels
        // only a daily puzzle moves its index.
        if (!IsBonusLevel && m_currStage == stats.CurrentStage && (m_currStage != Game.BonusStage || _daily))
        {
            stats.SetCurrentLevel(stats.GetCurrentLevel() + 1);
        }
    }
}
#pragma warning restore IDE1006
