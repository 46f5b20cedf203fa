using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quorvex.Engine.Input;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Hosting;

/// <summary>
/// Drives a host from a command script or standard input, one command per line, each answered by
/// one JSON line. Game time advances only through commands, by exactly 1/60 s per frame, so a
/// script replays the same way every time.
/// </summary>
public sealed class AutomationDriver
{
    private readonly GameHost _host;
    private readonly TextWriter _output;
    private readonly BlockingCollection<string?> _lines = new();
    private DrawListBuilder? _raycastOrder;

    public AutomationDriver(GameHost host, TextWriter output)
    {
        _host = host;
        _output = output;
        host.FixedStep = true;
        host.PointerInjected = true;
        host.Backend.VSync = false;
    }

    /// <summary>Reads every command from <paramref name="input"/> on a background thread; the commands run on the caller's.</summary>
    public int Run(TextReader input)
    {
        var reader = new Thread(() =>
        {
            try
            {
                for (string? line = input.ReadLine(); line != null; line = input.ReadLine())
                {
                    _lines.Add(line);
                }
            }
            catch (IOException)
            {
                // The other end went away: treat it as the end of the commands.
            }

            _lines.Add(null);
        })
        { IsBackground = true, Name = "automation input" };
        reader.Start();

        while (!_host.QuitRequested)
        {
            if (!_lines.TryTake(out var line, 16))
            {
                // Keep the window alive (events, redraw) while waiting, without advancing the game.
                if (_host.Backend.IsWindowed)
                {
                    _host.Backend.Render(_host.DrawList);
                    if (_host.Backend.CloseRequested)
                    {
                        break;
                    }
                }

                continue;
            }

            if (line == null)
            {
                break;
            }

            Execute(line);
        }

        return _host.ExitCode;
    }

    /// <summary>Runs one command and writes its answer; public for tests.</summary>
    public void Execute(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts[0].StartsWith('#'))
        {
            return;
        }

        try
        {
            string cmd = parts[0].ToLowerInvariant();
            if (cmd is "type" or "clipboard")
            {
                // The text is the rest of the line as written, inner and trailing spaces included.
                int start = line.IndexOf(parts[0], StringComparison.Ordinal) + parts[0].Length;
                string rest = start < line.Length ? line[(start + 1)..] : string.Empty;
                TypeOrClipboard(cmd, parts.Length > 1 ? rest : null);
                return;
            }

            Dispatch(cmd, parts);
        }
        catch (AutomationException e)
        {
            Reply(w => w.WriteString("error", e.Message), ok: false);
        }
    }

    private static float Num(string[] parts, int i, string what)
    {
        if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new AutomationException($"{parts[0]}: expected a number for {what}");
        }

        return v;
    }

    private void Dispatch(string cmd, string[] p)
    {
        switch (cmd)
        {
            case "state":
                Reply(WriteState);
                break;
            case "wait":
                float seconds = Num(p, 1, "SECONDS");
                if (seconds < 0 || seconds > 3600)
                {
                    throw new AutomationException("wait: SECONDS must be between 0 and 3600");
                }

                Frames((int)MathF.Ceiling((seconds * 60f) - 1e-4f));
                break;
            case "frames":
                float n = Num(p, 1, "N");
                if (n < 0 || n > 216000 || n != MathF.Floor(n))
                {
                    throw new AutomationException("frames: N must be a whole number between 0 and 216000");
                }

                Frames((int)n);
                break;
            case "down":
            case "move":
            case "up":
                var at = new Vector2(Num(p, 1, "X"), Num(p, 2, "Y"));
                _host.InjectPointer(at, cmd == "down" ? true : cmd == "up" ? false : null);
                Frames(1);
                break;
            case "drag":
                Drag(p);
                break;
            case "click":
                Click(p);
                break;
            case "key":
                Key(p);
                break;
            case "pad":
                Pad(p);
                break;
            case "resize":
                _host.Backend.Resize((int)Num(p, 1, "WIDTH"), (int)Num(p, 2, "HEIGHT"));
                Frames(2);
                break;
            case "scale":
                Scale(p);
                break;
            case "pointer":
                if (p.Length < 2 || !p[1].Equals("device", StringComparison.OrdinalIgnoreCase))
                {
                    throw new AutomationException("pointer: expected device");
                }

                // The real mouse drives the game again until the next pointer command of the script.
                _host.PointerInjected = false;
                Frames(1);
                break;
            case "window":
                Window(p);
                break;
            case "screenshot":
                if (p.Length < 2)
                {
                    throw new AutomationException("screenshot: expected FILE.png");
                }

                string path = ScreenshotPath(string.Join(' ', p, 1, p.Length - 1));
                if (!_host.TryScreenshot(path, out var error))
                {
                    throw new AutomationException("screenshot: " + error);
                }

                Reply(w => w.WriteString("file", path));
                break;
            case "timings":
                Reply(WriteTimings);
                break;
            case "quit":
                Reply(null);
                _host.Quit(0);
                break;
            default:
                throw new AutomationException($"unknown command '{p[0]}'");
        }
    }

    /// <summary>The full path of a screenshot: a file name ending in .png in a folder that exists.
    /// A script may write only where its author already made room; no folder is created for it.</summary>
    private static string ScreenshotPath(string given)
    {
        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new AutomationException("screenshot: not a usable path: " + e.Message);
        }

        string name = Path.GetFileName(full);
        if (name.Length <= 4 || !name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new AutomationException("screenshot: the file name must end in .png");
        }

        string folder = Path.GetDirectoryName(full) ?? string.Empty;
        if (!Directory.Exists(folder))
        {
            throw new AutomationException($"screenshot: the folder '{folder}' does not exist");
        }

        if (Directory.Exists(full))
        {
            throw new AutomationException($"screenshot: '{full}' is a folder");
        }

        return full;
    }

    // Milliseconds per frame by stage since the last "timings", then the process's memory.
    private void WriteTimings(Utf8JsonWriter w)
    {
        var t = _host.Timings;
        double per = t.Frames == 0 ? 0 : 1000.0 / t.Frames;
        w.WriteNumber("frames", t.Frames);
        w.WriteNumber("update_ms", Math.Round(t.UpdateSeconds * per, 4));
        w.WriteNumber("drawlist_ms", Math.Round(t.DrawListSeconds * per, 4));
        w.WriteNumber("render_ms", Math.Round(t.RenderSeconds * per, 4));
        w.WriteNumber("present_ms", Math.Round(t.PresentSeconds * per, 4));
        w.WriteNumber("batches", t.Frames == 0 ? 0 : Math.Round(t.Batches / (double)t.Frames, 2));
        w.WriteNumber("rss_mib", Math.Round(Environment.WorkingSet / 1048576.0, 1));
        w.WriteNumber("managed_mib", Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1));
        t.Reset();
    }

    /// <summary>"type TEXT" types the text in one frame; "clipboard" reads the clipboard, "clipboard TEXT" sets it.</summary>
    private void TypeOrClipboard(string cmd, string? text)
    {
        if (cmd == "clipboard")
        {
            if (text != null)
            {
                _host.Context.Clipboard.SetText(text);
            }

            string now = _host.Context.Clipboard.GetText();
            Reply(w => w.WriteString("text", now));
            return;
        }

        if (string.IsNullOrEmpty(text))
        {
            throw new AutomationException("type: expected TEXT");
        }

        _host.InjectText(text);
        _host.RunFrame();
        Frames(1);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count && !_host.QuitRequested; i++)
        {
            _host.RunFrame();
        }

        Reply(w =>
        {
            w.WriteNumber("frame", _host.Context.Clock.FrameCount);
            w.WriteNumber("time", Math.Round(_host.Context.Clock.Time, 4));
        });
    }

    private void Drag(string[] p)
    {
        var from = new Vector2(Num(p, 1, "X1"), Num(p, 2, "Y1"));
        var to = new Vector2(Num(p, 3, "X2"), Num(p, 4, "Y2"));
        float seconds = p.Length > 5 ? Num(p, 5, "SECONDS") : 0.3f;
        int steps = Math.Clamp((int)MathF.Round(seconds * 60f), 1, 3600);
        _host.InjectPointer(from, true);
        _host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            _host.InjectPointer(Vector2.Lerp(from, to, i / (float)steps), null);
            _host.RunFrame();
        }

        _host.InjectPointer(to, false);
        Frames(1);
    }

    private void Click(string[] p)
    {
        if (p.Length < 2)
        {
            throw new AutomationException("click: expected NAME");
        }

        string name = string.Join(' ', p, 1, p.Length - 1);
        var obj = _host.Scenes.Active.Find(name) ?? throw new AutomationException($"click: no active object named '{name}'");
        var point = ScreenPoint(obj) ?? throw new AutomationException($"click: '{name}' is neither a widget nor a collider");

        // A press where the widget cannot be seen reaches nothing or something else; saying "ok"
        // to it would let a script go on as if it had pressed.
        var screen = _host.Context.Screen;
        if (point.X < 0 || point.Y < 0 || point.X >= screen.Width || point.Y >= screen.Height)
        {
            throw new AutomationException(string.Create(CultureInfo.InvariantCulture, $"click: '{name}' is outside the window (its centre is at {point.X:0}, {point.Y:0})"));
        }

        if (obj.GetComponent<RectTransform>() is { } widget && ClippedBy(widget, point) is { } mask)
        {
            throw new AutomationException($"click: '{name}' is out of sight beyond the edge of '{mask.Name}'; scroll it into view first");
        }

        if (obj.GetComponent<RectTransform>() is not null && CoveredBy(obj, point) is { } cover)
        {
            throw new AutomationException($"click: '{name}' is covered by '{cover.Window.Name}' ('{cover.Hit.Name}' would take the press); close that first");
        }

        _host.InjectPointer(point, true);
        _host.RunFrame();
        _host.InjectPointer(point, false);
        Frames(1);
    }

    /// <summary>
    /// What a press at the point would reach instead of the widget, found by the pointer's own
    /// raycast: a modal window over the widget takes the press, and an "ok" would let a script go
    /// on as if it had pressed. Null when the press reaches the widget (or what it is part of), or
    /// reaches no widget at all. The window named is the covering object's outermost ancestor on
    /// its canvas.
    /// </summary>
    private (SceneObject Hit, SceneObject Window)? CoveredBy(SceneObject widget, Vector2 point)
    {
        var hit = UiRaycaster.Raycast(_raycastOrder ??= new DrawListBuilder(), widget.Scene, point, out _)?.GameObject;
        if (hit == null || IsWithin(hit, widget) || IsWithin(widget, hit))
        {
            return null;
        }

        var handler = PointerRouter.FindPressHandler(hit);
        if (handler != null && handler == PointerRouter.FindPressHandler(widget))
        {
            return null;
        }

        var window = hit;
        while (window.Transform.Parent is { } parent && parent.GameObject.GetComponent<Canvas>() == null)
        {
            window = parent.GameObject;
        }

        return (hit, window);
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == outer)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The masking ancestor that leaves the point out, if any: the same test the pointer's
    /// raycast makes, so a click is refused exactly where a press would not reach the widget.</summary>
    private static SceneObject? ClippedBy(RectTransform widget, Vector2 point)
    {
        var canvas = widget.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return null;
        }

        var at = canvas.ScreenToCanvas(point);
        for (var t = widget.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is { Enabled: true } && t.GameObject.GetComponent<RectTransform>() is { } rt && !rt.ContainsCanvasPoint(at))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private Vector2? ScreenPoint(SceneObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null && obj.GetComponentInParent<Canvas>() != null)
        {
            var r = ScreenRect(rt);
            return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        }

        var collider = obj.GetComponent<BoxCollider2D>();
        var cam = obj.Scene.MainCamera;
        if (collider != null && cam != null)
        {
            var c = collider.WorldCenter;
            return cam.WorldToScreen(new Vector3(c, 0));
        }

        return null;
    }

    /// <summary>A widget's rectangle in window pixels (origin top-left), as it was last laid out.</summary>
    public static RectF ScreenRect(RectTransform rt, Screen screen)
    {
        var b = rt.CanvasBounds;
        return new RectF(b.X, screen.Height - b.YMax, b.Width, b.Height);
    }

    private RectF ScreenRect(RectTransform rt) => ScreenRect(rt, _host.Context.Screen);

    /// <summary>"scale F" draws at F device pixels per logical pixel, as a screen of that density
    /// would; "scale auto" goes back to the desktop's.</summary>
    private void Scale(string[] p)
    {
        if (p.Length > 1 && p[1].Equals("auto", StringComparison.OrdinalIgnoreCase))
        {
            _host.Backend.ScaleOverride = null;
        }
        else
        {
            float scale = Num(p, 1, "F");
            if (scale < Screen.MinScale || scale > Screen.MaxScale)
            {
                throw new AutomationException(string.Create(CultureInfo.InvariantCulture, $"scale: F must be between {Screen.MinScale} and {Screen.MaxScale}, or auto"));
            }

            _host.Backend.ScaleOverride = scale;
        }

        Frames(2);
    }

    /// <summary>"window maximize" and "window restore", through the window manager as its buttons would.</summary>
    private void Window(string[] p)
    {
        string what = p.Length > 1 ? p[1].ToLowerInvariant() : string.Empty;
        if (what is not ("maximize" or "restore"))
        {
            throw new AutomationException("window: expected maximize or restore");
        }

        if (!_host.Backend.IsWindowed)
        {
            throw new AutomationException("window: there is no window");
        }

        _host.Backend.SetMaximized(what == "maximize");
        Frames(2);
    }

    /// <summary>"pad BUTTON" presses and releases a pad button, as the key command does a key;
    /// "pad axis X Y" holds the left stick there (−1 … 1, y down) until the next "pad axis".</summary>
    private void Pad(string[] p)
    {
        if (p.Length < 2)
        {
            throw new AutomationException("pad: expected a button (" + PadNames.All + ") or axis X Y");
        }

        string what = p[1].ToLowerInvariant();
        if (what == "axis")
        {
            float x = Num(p, 2, "X"), y = Num(p, 3, "Y");
            if (x < -1 || x > 1 || y < -1 || y > 1)
            {
                throw new AutomationException("pad axis: X and Y must be between -1 and 1");
            }

            _host.InjectStick(new Vector2(x, y));
            Frames(1);
            return;
        }

        var button = PadNames.Parse(what) ?? throw new AutomationException($"pad: unknown button '{p[1]}' (known: {PadNames.All})");
        _host.InjectPad(button);
        _host.RunFrame();
        Frames(1);
    }

    private void Key(string[] p)
    {
        if (p.Length < 2)
        {
            throw new AutomationException("key: expected NAME");
        }

        var keys = new List<KeyCode>();
        foreach (var part in p[1].ToLowerInvariant().Split('+'))
        {
            keys.Add(KeyNames.Parse(part) ?? throw new AutomationException($"key: unknown key '{part}'"));
        }

        _host.InjectKeys([.. keys]);
        _host.RunFrame();
        Frames(1);
    }

    private void WriteState(Utf8JsonWriter w)
    {
        var ctx = _host.Context;
        w.WriteNumber("frame", ctx.Clock.FrameCount);
        w.WriteNumber("time", Math.Round(ctx.Clock.Time, 4));
        w.WriteString("scene", _host.Scenes.Active.Name);
        // Every rectangle of the state is in logical pixels; a screenshot has the device pixels.
        w.WriteStartObject("screen");
        w.WriteNumber("width", ctx.Screen.Width);
        w.WriteNumber("height", ctx.Screen.Height);
        w.WriteNumber("pixelWidth", ctx.Screen.PixelWidth);
        w.WriteNumber("pixelHeight", ctx.Screen.PixelHeight);
        w.WriteNumber("scale", Math.Round(ctx.Screen.Scale, 4));
        w.WriteEndObject();
        w.WriteStartObject("pointer");
        w.WriteNumber("x", Math.Round(ctx.Input.PointerPosition.X, 1));
        w.WriteNumber("y", Math.Round(ctx.Input.PointerPosition.Y, 1));
        w.WriteBoolean("held", ctx.Input.PointerHeld);
        w.WriteBoolean("device", !_host.PointerInjected);
        w.WriteEndObject();
        w.WriteStartObject("input");
        w.WriteString("lastDevice", ctx.Input.LastDevice switch
        {
            InputDevice.Pad => "pad",
            InputDevice.Keyboard => "keyboard",
            _ => "pointer",
        });
        w.WriteBoolean("padConnected", ctx.Input.PadConnected);
        w.WriteEndObject();

        var buttons = new List<(SceneObject Obj, RectF Rect)>();
        var texts = new List<(Text Text, RectF Rect)>();
        _host.Scenes.Active.Visit(obj =>
        {
            if (obj.GetComponentInParent<Canvas>() == null || CanvasGroup.EffectiveAlpha(obj) <= 0.01f)
            {
                return;
            }

            var rt = obj.GetComponent<RectTransform>();
            if (rt == null)
            {
                return;
            }

            if (obj.GetComponent<IPointerClickHandler>() is Component c && c.Enabled)
            {
                buttons.Add((obj, ScreenRect(rt)));
            }

            if (obj.GetComponent<Text>() is { Enabled: true, Length: > 0 } t)
            {
                texts.Add((t, ScreenRect(rt)));
            }
        });

        w.WriteStartArray("buttons");
        foreach (var (obj, rect) in buttons)
        {
            w.WriteStartObject();
            w.WriteString("name", obj.Name);
            w.WriteString("text", obj.GetComponentInChildren<Text>()?.Value ?? string.Empty);
            w.WriteBoolean("interactable", CanvasGroup.IsInteractable(obj));
            WriteRect(w, rect);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("texts");
        foreach (var (t, rect) in texts)
        {
            w.WriteStartObject();
            w.WriteString("name", t.Name);
            w.WriteString("text", t.Value);
            WriteRect(w, rect);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        foreach (var provider in _host.StateProviders)
        {
            provider.WriteState(w);
        }
    }

    /// <summary>A screen rectangle as [x, y, width, height], window pixels, rounded to tenths.</summary>
    public static void WriteRect(Utf8JsonWriter w, RectF r, string name = "rect")
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(r.X, 1));
        w.WriteNumberValue(Math.Round(r.Y, 1));
        w.WriteNumberValue(Math.Round(r.Width, 1));
        w.WriteNumberValue(Math.Round(r.Height, 1));
        w.WriteEndArray();
    }

    private void Reply(Action<Utf8JsonWriter>? body, bool ok = true)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteBoolean("ok", ok);
            body?.Invoke(w);
            w.WriteEndObject();
        }

        _output.WriteLine(Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length));
        _output.Flush();
    }

    private sealed class AutomationException(string message) : Exception(message);
}
