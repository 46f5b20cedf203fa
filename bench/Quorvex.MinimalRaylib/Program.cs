using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvex.MinimalRaylib;

/// <summary>
/// Opens a 540 × 960 window and draws a level-sized scene: a 9 × 9 board of textured cells, 84
/// cells of pieces and 10 lines of text, with the game's own block sprite and font. Runs one frame
/// and quits, or with --frames N that many frames and then prints, as one JSON line, the
/// milliseconds per frame of its update, its Raylib draw calls and the present.
/// Usage: quorvex-minimal --assets DIR [--frames N]
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly string[] Lines =
    [
        "Warm Up -> [1/ 30]", "Level 1", "Hints: 2", "Menu", "Restart",
        "Free hint", "Hint", "Stage 1", "Pieces: 12", "Quorvex",
    ];

    private static int Main(string[] args)
    {
        string assets = Arg(args, "--assets") ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        int frames = int.Parse(Arg(args, "--frames") ?? "1", CultureInfo.InvariantCulture);
        bool report = Arg(args, "--frames") != null;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        RL.InitWindow(Width, Height, "minimal");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("quorvex-minimal: no window");
            return 1;
        }

        if (report)
        {
            // Frames as fast as they come, as the game draws under automation.
            RL.ClearWindowState(ConfigFlags.VSyncHint);
        }

        var block = RL.LoadTexture(Path.Combine(assets, "Sprites", "block_blue.png"));
        RL.SetTextureFilter(block, TextureFilter.Bilinear);
        var font = RL.LoadFontEx(Path.Combine(assets, "Fonts", "Quicksand-Bold.ttf"), 40, null, 0);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        var cells = new Rectangle[81 + 84];
        double update = 0, calls = 0, present = 0;
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Layout(cells, f);
            long t1 = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(new Color(40, 36, 80, 255));
            var src = new Rectangle(0, 0, block.Width, block.Height);
            for (int i = 0; i < cells.Length; i++)
            {
                RL.DrawTexturePro(block, src, cells[i], Vector2.Zero, 0, i < 81 ? new Color(230, 226, 214, 255) : Color.White);
            }

            for (int i = 0; i < Lines.Length; i++)
            {
                RL.DrawTextEx(font, Lines[i], new Vector2(40, 40 + (i * 44)), 32, 0, Color.White);
            }

            Rlgl.DrawRenderBatchActive();
            long t2 = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            update += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            calls += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            present += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }

        if (report)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"frames\":{frames},\"update_ms\":{update / frames:F4},\"calls_ms\":{calls / frames:F4},\"present_ms\":{present / frames:F4}}}"));
        }

        RL.UnloadFont(font);
        RL.UnloadTexture(block);
        RL.CloseWindow();
        return 0;
    }

    // The board above, the pieces below, gently moving so that every frame has work to do.
    private static void Layout(Rectangle[] cells, int frame)
    {
        float wobble = MathF.Sin(frame * 0.05f) * 2f;
        for (int i = 0; i < 81; i++)
        {
            cells[i] = new Rectangle(60 + ((i % 9) * 46), 180 + ((i / 9) * 46), 44, 44);
        }

        for (int i = 0; i < 84; i++)
        {
            cells[81 + i] = new Rectangle(30 + ((i % 14) * 34) + wobble, 640 + ((i / 14) * 34), 32, 32);
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
