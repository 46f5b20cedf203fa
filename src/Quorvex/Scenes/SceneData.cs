using System.Numerics;
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;

namespace Quorvex.Scenes;

/// <summary>
/// Placement and colours of the game scene, from Data/scene_game.json; every value missing or
/// unusable there keeps its default, with one diagnostic line for a damaged file.
/// </summary>
public sealed class SceneData
{
    public const string ResourceName = "Data/scene_game";

    public float OrthographicSize { get; private set; } = 5f;

    public Color Background { get; private set; } = Color.Hex("#26285E");

    /// <summary>Where the centre of the shape's bounding box goes.</summary>
    public Vector3 BoardPosition { get; private set; } = new(0, 1.2f, 0);

    public Color BoardShadow { get; private set; } = Color.Hex("#1B1C45");

    /// <summary>Top edge of the tray's first row.</summary>
    public float TrayTop { get; private set; } = -1.9f;

    /// <summary>Lowest point the tray's pieces may reach.</summary>
    public float TrayBottom { get; private set; } = -4.85f;

    /// <summary>Piece scale in the tray for small levels (x) and large ones (y).</summary>
    public Vector2 PieceScale { get; private set; } = new(0.75f, 0.55f);

    public Color TrayBackdrop { get; private set; } = new(1, 1, 1, 0.11f);

    public Vector2 TrayBackdropSize { get; private set; } = new(5.3f, 3.05f);

    /// <summary>Height (scene units) of the row of HUD buttons between the board and the tray.</summary>
    public float ButtonRow { get; private set; } = -1.33f;

    public int ConfettiCount { get; private set; } = 90;

    public List<Color> ConfettiColours { get; private set; } =
        [Color.Hex("#FF5C7A"), Color.Hex("#FFC93C"), Color.Hex("#4CC9F0"), Color.Hex("#7BD389")];

    public static SceneData Load(ResourceStore resources)
    {
        var data = new SceneData();
        if (!resources.TryReadText(ResourceName, ".json", out var text))
        {
            return data;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.TryGetProperty("camera", out var cam))
            {
                data.OrthographicSize = Float(cam, "orthographicSize", data.OrthographicSize, 1f, 50f);
                data.Background = Colour(cam, "background", data.Background);
            }

            if (root.TryGetProperty("board", out var board))
            {
                var c = Pair(board, "center", new Vector2(data.BoardPosition.X, data.BoardPosition.Y));
                data.BoardPosition = new Vector3(c, 0);
                data.BoardShadow = Colour(board, "shadow", data.BoardShadow);
            }

            if (root.TryGetProperty("tray", out var tray))
            {
                data.TrayTop = Float(tray, "top", data.TrayTop, -20f, 20f);
                data.TrayBottom = Float(tray, "bottom", data.TrayBottom, -20f, data.TrayTop);
                data.PieceScale = new Vector2(Float(tray, "scaleSmall", data.PieceScale.X, 0.1f, 3f), Float(tray, "scaleLarge", data.PieceScale.Y, 0.1f, 3f));
                data.TrayBackdrop = Colour(tray, "backdrop", data.TrayBackdrop);
                data.TrayBackdropSize = Pair(tray, "backdropSize", data.TrayBackdropSize);
            }

            if (root.TryGetProperty("hud", out var hud))
            {
                data.ButtonRow = Float(hud, "buttonRow", data.ButtonRow, -20f, 20f);
            }

            if (root.TryGetProperty("confetti", out var confetti))
            {
                data.ConfettiCount = (int)Float(confetti, "count", data.ConfettiCount, 0, 400);
                if (confetti.TryGetProperty("colours", out var list) && list.ValueKind == JsonValueKind.Array)
                {
                    var colours = list.EnumerateArray().Select(e => Color.TryParseHex(e.GetString(), out var col) ? col : (Color?)null).OfType<Color>().ToList();
                    if (colours.Count > 0)
                    {
                        data.ConfettiColours = colours;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            resources.Log.Warn($"scene data {ResourceName}.json is damaged ({e.Message}); using the built-in placement");
        }

        return data;
    }

    private static float Float(JsonElement e, string name, float def, float min, float max) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? Math.Clamp(f, min, max) : def;

    private static Color Colour(JsonElement e, string name, Color def) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c) ? c : def;

    private static Vector2 Pair(JsonElement e, string name, Vector2 def)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
        {
            return def;
        }

        float x = v[0].ValueKind == JsonValueKind.Number ? v[0].GetSingle() : float.NaN;
        float y = v[1].ValueKind == JsonValueKind.Number ? v[1].GetSingle() : float.NaN;
        return float.IsFinite(x) && float.IsFinite(y) ? new Vector2(x, y) : def;
    }
}
