using Quorvex.Engine.Hosting;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Scenes;
using Quorvex.Tests.Support;
using Quorvex.Tests.Windows;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Tests.Widgets;

public class ContrastTests
{
    /// <summary>Every palette entry the code writes text in, on what it writes it on.</summary>
    public static TheoryData<string, Color, Color> DefaultPairs()
    {
        var p = Palette.Default;
        var data = new TheoryData<string, Color, Color>();
        foreach (var style in Enum.GetValues<ButtonStyle>())
        {
            data.Add($"{style} button label", p.For(style).Label, p.For(style).Face);
        }

        data.Add("window title on the skin", p.SkinLabel, p.Skin);
        data.Add("ink on a panel", p.Ink, p.Panel);
        data.Add("ink on a panel's inset", p.Ink, p.PanelInset);
        data.Add("soft ink on a panel", p.InkSoft, p.Panel);
        data.Add("soft ink on a panel's inset", p.InkSoft, p.PanelInset);
        data.Add("soft ink on a white button (stage counts)", p.InkSoft, p.NeutralFace);
        data.Add("headline on a panel", p.Headline, p.Panel);
        data.Add("menu title on the backdrop's top", p.Light, p.BackgroundTop);
        data.Add("menu subtitle on the backdrop's top", p.Accent, p.BackgroundTop);
        data.Add("HUD caption on the board's background", p.Light, new SceneData().Background);
        data.Add("hint count and ten-hints sticker on coral", p.Light, p.Coral);
        data.Add("piece reward badge on dark coral", p.Light, p.CoralDark);
        data.Add("hint reward badge on the dark skin", p.Light, p.SkinDark);
        data.Add("bonus count on gold", p.Ink, p.Gold);
        data.Add("toast and tips on ink", p.Light, p.Ink.WithAlpha(0.94f));
        return data;
    }

    public static TheoryData<int> Stages()
    {
        var data = new TheoryData<int>();
        int n = StageCatalog.Load(ResourceStore.Packaged(Logs.Quiet())).Stages.Count;
        for (int i = 0; i < n; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DefaultPairs))]
    public void Every_text_colour_reads_at_4_5_to_1_on_what_it_is_written_on(string where, Color text, Color background) =>
        Assert.True(Contrast.Ratio(text, background) >= Contrast.Normal, $"{where}: {Contrast.Ratio(text, background):0.00}:1");

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stage_skin_keeps_its_titles_buttons_and_badges_readable(int stage)
    {
        var p = new StageSkins(StageCatalog.Load(ResourceStore.Packaged(Logs.Quiet())), Logs.Quiet()).Of(stage);
        var button = p.For(ButtonStyle.Skin);
        Assert.True(Contrast.Ratio(p.SkinLabel, p.Skin) >= Contrast.Normal, $"stage {stage} title: {Contrast.Ratio(p.SkinLabel, p.Skin):0.00}:1");
        Assert.True(Contrast.Ratio(button.Label, button.Face) >= Contrast.Normal);
        Assert.True(Contrast.Ratio(Contrast.Readable(p.Skin, p.Light, p.Ink).Text, p.Skin) >= Contrast.Normal, "a badge in the skin colour");
        Assert.True(Contrast.Luminance(p.SkinDark) < Contrast.Luminance(p.Skin), "the darker shade stays darker");
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#777777", "#777777", 1.0)]
    [InlineData("#FFFFFF", "#767676", 4.54)]
    public void Ratios_are_those_of_relative_luminance(string a, string b, double ratio) =>
        Assert.Equal(ratio, Contrast.Ratio(Color.Hex(a), Color.Hex(b)), 2);

    [Fact]
    public void A_mid_tone_face_that_neither_white_nor_ink_reads_on_is_darkened_just_enough_for_white()
    {
        var p = Palette.Default;
        var forest = Color.Hex("#5E9E5A");
        var (face, text) = Contrast.Readable(forest, p.Light, p.Ink);
        Assert.Equal(p.Light, text);
        Assert.InRange(Contrast.Ratio(p.Light, face), Contrast.Normal, Contrast.Normal + 0.3);
        Assert.True(face.G > face.R && face.G > face.B, "the hue stays green");

        // A pale face keeps its colour and takes the ink.
        Assert.Equal((Color.Hex("#F4B860"), p.Ink), Contrast.Readable(Color.Hex("#F4B860"), p.Light, p.Ink));
    }

    [Theory]
    [InlineData(240, 320)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_text_of_the_play_screen_the_menu_or_the_windows_is_drawn_under_11_px(int width, int height)
    {
        using var w = new ShellWorld(width: width, height: height);
        void Check(string screen)
        {
            foreach (var c in ((HeadlessBackend)w.Host.Backend).LastFrame!.Items.ToArray())
            {
                if (c.Kind == DrawKind.Text)
                {
                    float smallest = c.FontSize * Math.Clamp(c.MinFitScale, 0.1f, 1f);
                    Assert.True(smallest >= Text.MinPixelSize - 0.01f, $"{screen} at {width}×{height}: \"{new string(c.Chars!, 0, c.Length)}\" may be drawn at {smallest:0.0} px");
                }
            }
        }

        w.Wait(1f);
        Check("play");
        w.OpenComplete(1);
        Check("level complete");
        w.CloseComplete();
        w.Ui.OnMenuPressed();
        w.Wait(1f);
        Check("menu");
        w.Button("btn_settings").Press();
        w.Wait(0.6f);
        Check("settings");
    }
}
