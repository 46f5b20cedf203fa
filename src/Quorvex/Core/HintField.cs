using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Levels;

namespace Quorvex.Core;

/// <summary>
/// The hint overlay: the cells of the hinted piece's colour light up where that piece belongs,
/// spinning in upside down at double size, settling in a quarter of a second, then pulsing.
/// It animates on the unscaled clock, so a paused game keeps showing the hint.
/// </summary>
#pragma warning disable IDE1006 // documented member names
public class HintField : Component
{
    /// <summary>Sorting layer of the overlay: above placed pieces (−2), below pieces in the tray or the hand (0).</summary>
    public const int Layer = -1;

    /// <summary>One overlay cell: a holder that is spun and scaled, with the cell's sprite inside.</summary>
    public static readonly Template HintCell = new("HintCell", parent =>
    {
        var holder = parent != null ? new SceneObject(parent.GameObject.Scene, "HintCell", parent) : new SceneObject("HintCell");
        var sprite = new SceneObject(holder.Scene, "sprite", holder.Transform);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        sprite.Transform.LocalScale = new Vector3(EditorCell.BlockScale);
        sprite.AddComponent<EditorCell>().m_sprRender = renderer;
        holder.SetActive(false);
        return holder;
    });

    public bool _initMap;
    public double _startHintTime;
    public CELL_MODE _activeHint = CELL_MODE.CM_FREE;
    public readonly SceneObject?[,] _map = new SceneObject?[LevelMap.Size, LevelMap.Size];
    public Template _cellTemplate = HintCell;

    private readonly CELL_MODE[,] _parsed = LevelMap.NewGrid();
    private readonly EditorCell?[,] _cells = new EditorCell?[LevelMap.Size, LevelMap.Size];

    public void InitMap()
    {
        _activeHint = CELL_MODE.CM_FREE;
        if (_initMap)
        {
            return;
        }

        _initMap = true;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var cell = _cellTemplate.Instantiate(Transform);
                cell.Name = $"hint_{x}_{y}";
                cell.Transform.LocalPosition = new Vector3((x * LevelMap.CellSize) + 0.24f, (y * LevelMap.CellSize) + 0.24f, 0);
                _map[x, y] = cell;
                _cells[x, y] = cell.GetComponentInChildren<EditorCell>(includeInactive: true);
            }
        }
    }

    /// <summary>Prepares a hint cell of each colour cell's kind (and picture tile); false on an invalid map.</summary>
    public bool InitFromStr(string? map, string? picture)
    {
        InitMap();
        var tex = TextureCache.Get(picture);
        if (!LevelMap.TryParse(map.AsSpan(), _parsed))
        {
            return false;
        }

        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var v = _parsed[x, y];
                _map[x, y]!.SetActive(false);
                var cell = _cells[x, y];
                if (cell == null)
                {
                    continue;
                }

                if ((uint)v > (uint)CELL_MODE.CM_FREE)
                {
                    cell.SetType(v);
                    if (tex != null)
                    {
                        cell.SetTexture(x, y, 0.11111111f, tex);
                    }
                }
                else
                {
                    cell.SetType(CELL_MODE.CM_FREE);
                }

                cell.SetOrderLayer(Layer);
            }
        }

        return true;
    }

    public bool ShowHint(CELL_MODE kind)
    {
        _activeHint = kind;
        _startHintTime = Clock.UnscaledTime + 0.06f;
        UIProc.DebugOut("SATRT HINT= " + _startHintTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// Shows the cells of an earlier hint as they look once settled, still: a hint given back after a
    /// restart or a relaunch, under the one that animates.
    /// </summary>
    public void ShowSettled(CELL_MODE kind, float alpha = 0.6f)
    {
        if (!_initMap || kind == CELL_MODE.CM_FREE)
        {
            return;
        }

        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var cell = _cells[x, y];
                if (cell == null || cell.GetType() != kind)
                {
                    continue;
                }

                var holder = _map[x, y]!;
                holder.SetActive(true);
                cell.SetAlpha(alpha);
                holder.Transform.LocalScale = Vector3.One;
                holder.Transform.LocalRotationZ = 0f;
            }
        }
    }

    public void HideHint()
    {
        _activeHint = CELL_MODE.CM_FREE;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                _map[x, y]?.SetActive(false);
            }
        }
    }

    public bool IsHintShown() => _activeHint != CELL_MODE.CM_FREE;

    /// <summary>True when no hint is up, or when the hinted piece lies exactly on the hinted cells.</summary>
    public bool CheckCurrentHint(CELL_MODE[,] board)
    {
        if (_activeHint == CELL_MODE.CM_FREE || !_initMap)
        {
            return true;
        }

        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                if (_cells[x, y]?.GetType() == _activeHint && board[x, y] != _activeHint)
                {
                    return false;
                }
            }
        }

        return true;
    }

    protected override void Update()
    {
        if (_activeHint == CELL_MODE.CM_FREE || !_initMap)
        {
            return;
        }

        float t = (float)(Clock.UnscaledTime - _startHintTime);
        float k = Math.Clamp(4f * t, 0f, 1f);
        float angle = 180f + (180f * k);
        float alpha = MathF.Abs(0.9f * MathF.Cos((1.5f * t) + 0.1f)) + 0.1f;
        var scale = new Vector3(2f - k);
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var cell = _cells[x, y];
                if (cell == null || cell.GetType() != _activeHint)
                {
                    continue;
                }

                var holder = _map[x, y]!;
                holder.SetActive(true);
                cell.SetAlpha(alpha);
                holder.Transform.LocalScale = scale;
                holder.Transform.LocalRotationZ = angle;
            }
        }
    }
}
#pragma warning restore IDE1006
