using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;

namespace Quorvex.Editor;

/// <summary>
/// The level editor's 9 × 9 board. A press on a cell gives it the paint kind, and so does every
/// cell the pointer crosses while the press is held. From the keyboard (<see cref="BeginKeyboard"/>)
/// the arrows move a cursor, Space or Enter paints, Delete clears the cell, digits and − / = choose
/// the paint kind, Shift with an arrow paints as it moves, and Escape or Tab give the keys back.
/// The board loads one level of the level store and writes it back.
/// </summary>
public sealed class EditorBoard : Component, IPointerTarget
{
    public const int MapSize = LevelMap.Size;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The cell template: a sprite, an <see cref="CellSprite"/> and a collider of one cell.</summary>
    public Template? QuadBG;

    /// <summary>Shows the number of the loaded level, counted from 1.</summary>
    public Text? LabelText;

    /// <summary>The loaded level's picture, laid over the board's cells; hidden without one.</summary>
    public SpriteRenderer? SpriteTexture;

    public string TextureName = string.Empty;
    public Picture? Texture;
    public int SelectedStageIndex;
    public int SelectedLevelIndex;
    public SceneObject[,] MapBG = new SceneObject[MapSize, MapSize];
    public CellKind EditorMode = CellKind.Wall;

    private readonly CellSprite[,] _cells = new CellSprite[MapSize, MapSize];
    private bool _painting;
    private (int X, int Y) _lastPainted = (-1, -1);
    private (int X, int Y) _cursor = (4, 4);
    private long _keyboardFrame = -1;

    /// <summary>The outline drawn on the cell under the pointer or the keyboard's cursor.</summary>
    public SpriteRenderer? Cursor { get; set; }

    /// <summary>Whether the board has the keyboard (painting with the keys).</summary>
    public bool KeyboardPainting { get; private set; }

    /// <summary>Painted since the level was loaded or saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Whether the loaded index named a record of the store.</summary>
    public bool HasRecord { get; private set; }

    /// <summary>A level not painted yet: no record at the index, or the empty record of the add-level button.</summary>
    public bool IsNew { get; private set; }

    /// <summary>The picture name of the loaded level is set but names no packaged picture.</summary>
    public bool PictureMissing => TextureName.Length > 0 && Texture == null;

    /// <summary>A cell was painted (by the pointer or the keys).</summary>
    public event Action? Painted;

    /// <summary>A paint kind was chosen from the keyboard; the screen shows it.</summary>
    public event Action<CellKind>? ModeKeyed;

    /// <summary>The keyboard left the board by Tab or Escape.</summary>
    public event Action? KeyboardEnded;

    public void SetEditorMode(CellKind mode) => EditorMode = mode;

    /// <summary>
    /// Loads one level of the store into the board. With no record there (past the end of the
    /// stage, an empty stage) the board is empty: no picture, every cell open, the indices kept so
    /// that a save appends the level.
    /// </summary>
    public void Load(int stageIndex, int levelIndex)
    {
        Build();
        SelectedStageIndex = stageIndex;
        SelectedLevelIndex = levelIndex;
        var record = Services.Levels.GetLevel(stageIndex, levelIndex);
        HasRecord = record != null;
        IsNew = string.IsNullOrEmpty(record?.Map);
        ShowPicture(record?.Texture);
        LoadMap(record?.Map ?? string.Empty);
        if (LabelText != null)
        {
            LabelText.Value = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        IsDirty = false;
    }

    /// <summary>
    /// Writes the board into the level store at the loaded place, or, past the end of the stage, as
    /// its last level (the loaded index then follows the new record, so a second save replaces it),
    /// then writes the stage file it changed (only that one). False when the file could not be written.
    /// </summary>
    public bool Save()
    {
        var store = Services.Levels;
        var record = new LevelRecord(GetLevelStr(), TextureName.Length > 0 ? TextureName : null);
        if (!store.SetLevel(record, SelectedStageIndex, SelectedLevelIndex))
        {
            store.AddLevel(SelectedStageIndex, record);
            int last = store.GetNumRecordsInStage(SelectedStageIndex) - 1;
            if (last >= 0 && ReferenceEquals(store.GetLevel(SelectedStageIndex, last), record))
            {
                SelectedLevelIndex = last;
                HasRecord = true;
                if (LabelText != null)
                {
                    LabelText.Value = (last + 1).ToString(CultureInfo.InvariantCulture);
                }
            }
        }

        IsDirty = false;
        IsNew = false;
        return store.Save();
    }

    /// <summary>The board as a level map: 81 values, bottom row first, each followed by a space.</summary>
    public string GetLevelStr()
    {
        var sb = new StringBuilder(MapSize * MapSize * 3);
        for (int y = 0; y < MapSize; y++)
        {
            for (int x = 0; x < MapSize; x++)
            {
                sb.Append((int)Cell(x, y)).Append(' ');
            }
        }

        return sb.ToString();
    }

    /// <summary>Paints the board from a level map; an invalid map leaves every cell open and gives false.</summary>
    public bool LoadMap(string str)
    {
        var grid = LevelMap.NewGrid();
        bool ok = LevelMap.TryParse(str.AsSpan(), grid);
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                _cells[x, y]?.SetType(ok ? grid[x, y] : CellKind.Free);
            }
        }

        return ok;
    }

    /// <summary>The cell whose collider contains the world point, or none.</summary>
    public SceneObject? GetCellByMouse(Vector2 point)
    {
        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                var c = MapBG[x, y]?.GetComponent<BoxCollider2D>();
                if (c != null && c.OverlapPoint(point))
                {
                    return MapBG[x, y];
                }
            }
        }

        return null;
    }

    /// <summary>The kind of cell (x, y) as the board shows it.</summary>
    public CellKind Cell(int x, int y) => _cells[x, y] != null ? _cells[x, y].GetType() : CellKind.Free;

    /// <summary>
    /// Sets the level's picture by name: empty removes it; otherwise it must be the plain name of a
    /// packaged picture. False (nothing changed) with the reason otherwise.
    /// </summary>
    public bool SetPicture(string name, out string? reason)
    {
        name = name.Trim();
        if (name.Length == 0)
        {
            reason = null;
            ShowPicture(null);
            return true;
        }

        if (!ResourceStore.IsPlainName(name, out var why))
        {
            reason = $"\"{Printable(name)}\" is not a plain picture name ({why}; letters, digits, _ and - only)";
            return false;
        }

        if (Services.Pictures.Get(name) == null)
        {
            reason = $"\"{name}\" is not one of the packaged pictures";
            return false;
        }

        reason = null;
        ShowPicture(name);
        IsDirty = true;
        return true;
    }

    /// <summary>Takes the keyboard: the cursor shows, the keys paint.</summary>
    public void BeginKeyboard()
    {
        KeyboardPainting = true;
        _keyboardFrame = Clock.FrameCount;
        Context.Input.GrabKeyboard(this);
    }

    public void EndKeyboard()
    {
        if (KeyboardPainting)
        {
            KeyboardPainting = false;
            Context.Input.ReleaseKeyboard(this);
        }
    }

    public void OnPointerDown()
    {
        EndKeyboard();
        _painting = true;
        _lastPainted = (-1, -1);
        PaintUnderPointer();
    }

    public void OnPointerUp() => _painting = false;

    protected override void Start() => Build();

    /// <summary>Builds the 81 cells once: at start, or at the first load when the screen starts first.</summary>
    private void Build()
    {
        if (QuadBG == null || _cells[0, 0] != null)
        {
            return;
        }

        for (int x = 0; x < MapSize; x++)
        {
            for (int y = 0; y < MapSize; y++)
            {
                var cell = PuzzleTemplates.Cell(QuadBG, Transform, Services.Blocks);
                cell.Name = string.Create(CultureInfo.InvariantCulture, $"cell_{x}_{y}");
                cell.Transform.LocalPosition = new Vector3((x * LevelMap.CellSize) + (LevelMap.CellSize / 2), (y * LevelMap.CellSize) + (LevelMap.CellSize / 2), 0.1f);
                MapBG[x, y] = cell;
                _cells[x, y] = cell.GetComponent<CellSprite>()!;
                _cells[x, y].SetType(CellKind.Free);
            }
        }
    }

    protected override void Update()
    {
        var input = Context.Input;
        if (_painting)
        {
            if (input.PointerHeld)
            {
                PaintUnderPointer();
            }
            else
            {
                _painting = false;
            }
        }

        if (KeyboardPainting && _keyboardFrame != Clock.FrameCount && input.KeysFreeFor(this))
        {
            HandleKeys(input);
        }
    }

    protected override void LateUpdate()
    {
        if (Cursor == null)
        {
            return;
        }

        (int X, int Y)? at = KeyboardPainting ? _cursor : CellUnderPointer();
        Cursor.Enabled = at != null;
        if (at is { } c)
        {
            Cursor.Transform.LocalPosition = new Vector3((c.X * LevelMap.CellSize) + (LevelMap.CellSize / 2), (c.Y * LevelMap.CellSize) + (LevelMap.CellSize / 2), -0.2f);
        }
    }

    protected override void OnDisable() => EndKeyboard();

    private static string Printable(string name)
    {
        var s = name.Length > 40 ? name[..40] + "…" : name;
        var sb = new StringBuilder(s.Length);
        foreach (char ch in s)
        {
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }

        return sb.ToString();
    }

    private void ShowPicture(string? name)
    {
        TextureName = name ?? string.Empty;
        Texture = TextureName.Length > 0 ? Services.Pictures.Get(TextureName) : null;
        if (SpriteTexture == null)
        {
            return;
        }

        if (Texture == null)
        {
            SpriteTexture.Enabled = false;
            return;
        }

        // The whole picture over the nine cells, so each ninth lies on its cell.
        var sprite = Sprite.Whole(Texture, 100f);
        SpriteTexture.Sprite = sprite;
        float side = MapSize * LevelMap.CellSize;
        SpriteTexture.Transform.LocalScale = new Vector3(side / sprite.Size.X, side / sprite.Size.Y, 1f);
        SpriteTexture.Enabled = true;
    }

    private (int X, int Y)? CellUnderPointer()
    {
        var cam = GameObject.Scene.MainCamera;
        var input = Context.Input;
        if (cam == null || !input.PointerInWindow)
        {
            return null;
        }

        var world = cam.ScreenToWorld(input.PointerPosition);
        var local = Transform.InverseTransformPoint(new Vector3(world.X, world.Y, 0));
        int x = (int)MathF.Floor(local.X / LevelMap.CellSize), y = (int)MathF.Floor(local.Y / LevelMap.CellSize);
        return x >= 0 && x < MapSize && y >= 0 && y < MapSize && GetCellByMouse(new Vector2(world.X, world.Y)) != null ? (x, y) : null;
    }

    /// <summary>Paints the cell under the pointer and, when the pointer jumped since the last frame,
    /// every cell on the straight line between, so a quick stroke leaves no gaps.</summary>
    private void PaintUnderPointer()
    {
        if (CellUnderPointer() is not { } c || c == _lastPainted)
        {
            return;
        }

        var from = _lastPainted;
        _lastPainted = c;
        if (from.X < 0)
        {
            Paint(c.X, c.Y, EditorMode);
            return;
        }

        int steps = Math.Max(Math.Abs(c.X - from.X), Math.Abs(c.Y - from.Y));
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + (int)MathF.Round((c.X - from.X) * i / (float)steps);
            int y = from.Y + (int)MathF.Round((c.Y - from.Y) * i / (float)steps);
            Paint(x, y, EditorMode);
        }
    }

    private void Paint(int x, int y, CellKind mode)
    {
        var cell = MapBG[x, y]?.GetComponent<CellSprite>();
        if (cell == null || cell.GetType() == mode)
        {
            return;
        }

        cell.SetType(mode);
        IsDirty = true;
        Painted?.Invoke();
    }

    private void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Tab))
        {
            EndKeyboard();
            if (input.GetKeyDown(KeyCode.Tab))
            {
                GameObject.Scene.Focus?.MoveFocus(input.Shift ? -1 : 1);
            }

            KeyboardEnded?.Invoke();
            return;
        }

        int dx = (input.GetKeyDown(KeyCode.Right) ? 1 : 0) - (input.GetKeyDown(KeyCode.Left) ? 1 : 0);
        int dy = (input.GetKeyDown(KeyCode.Up) ? 1 : 0) - (input.GetKeyDown(KeyCode.Down) ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            _cursor = (Math.Clamp(_cursor.X + dx, 0, MapSize - 1), Math.Clamp(_cursor.Y + dy, 0, MapSize - 1));
            if (input.Shift)
            {
                Paint(_cursor.X, _cursor.Y, EditorMode);
            }
        }

        if (input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.Enter))
        {
            Paint(_cursor.X, _cursor.Y, EditorMode);
        }

        if (input.GetKeyDown(KeyCode.Delete) || input.GetKeyDown(KeyCode.Backspace))
        {
            Paint(_cursor.X, _cursor.Y, CellKind.Free);
        }

        int kind = -1;
        for (int d = 0; d <= 9; d++)
        {
            if (input.GetKeyDown(KeyCode.Alpha0 + d))
            {
                kind = d;
            }
        }

        if (input.GetKeyDown(KeyCode.Minus))
        {
            kind = ((int)EditorMode + LevelMap.MaxValue) % (LevelMap.MaxValue + 1);
        }

        if (input.GetKeyDown(KeyCode.Equals))
        {
            kind = ((int)EditorMode + 1) % (LevelMap.MaxValue + 1);
        }

        if (kind >= 0)
        {
            EditorMode = (CellKind)kind;
            ModeKeyed?.Invoke(EditorMode);
        }
    }
}
