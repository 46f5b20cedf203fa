using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Tests.Levels;

public class StageFileTests
{
    private static readonly string Map = string.Concat(Enumerable.Repeat("2 ", 9)) + string.Concat(Enumerable.Repeat("1 ", 72));

    [Fact]
    public void OneLevelStageIsExactlySixLines()
    {
        var stage = new StageLevels { Levels = { new LevelRecord(Map, "koi_pond") } };

        string text = StageFile.Write(stage);

        string[] lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal(
            [
                "<?xml version=\"1.0\" encoding=\"utf-8\"?>",
                "<xml xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">",
                "  <levels>",
                $"    <level map=\"{Map}\" texture=\"koi_pond\" />",
                "  </levels>",
                "</xml>",
            ],
            lines);
    }

    [Fact]
    public void RoundTripKeepsOrderMapsAndPictures()
    {
        var stage = new StageLevels
        {
            Levels =
            {
                new LevelRecord(Map, "sunset_hills"),
                new LevelRecord(Map.Replace('2', '5'), null),
                new LevelRecord(Map, ""),
            },
        };

        string text = StageFile.Write(stage);
        Assert.True(StageFile.TryRead(text, "levels_3.xml", out var back, out string? error), error);

        Assert.Equal(3, back!.Levels.Count);
        Assert.Equal(Map, back.Levels[0].Map);
        Assert.Equal("sunset_hills", back.Levels[0].Texture);
        Assert.Equal(Map.Replace('2', '5'), back.Levels[1].Map);
        Assert.Null(back.Levels[1].Texture);
        Assert.Null(back.Levels[2].Texture); // an empty name is written as no attribute
        Assert.DoesNotContain("texture=\"\"", text, StringComparison.Ordinal);
        Assert.True(LevelMap.TryParse(back.Levels[0].Map, LevelMap.NewGrid()));
    }

    [Fact]
    public void EmptyStageRoundTrips()
    {
        Assert.True(StageFile.TryRead(StageFile.Write(new StageLevels()), "s", out var back, out _));
        Assert.Empty(back!.Levels);
    }

    [Fact]
    public void RecordWithoutMapIsKeptAsAnInvalidMap()
    {
        const string Text = """
            <?xml version="1.0" encoding="utf-8"?>
            <xml>
              <levels>
                <level texture="night_sky" />
                <level map="1" />
              </levels>
            </xml>
            """;

        Assert.True(StageFile.TryRead(Text, "levels_0.xml", out var stage, out _));

        Assert.Equal(2, stage!.Levels.Count);
        Assert.Equal("", stage.Levels[0].Map);
        Assert.Equal("night_sky", stage.Levels[0].Texture);
        Assert.False(LevelMap.TryParse(stage.Levels[0].Map, LevelMap.NewGrid()));
    }

    [Fact]
    public void ForeignElementsAndFormattingAreTolerated()
    {
        string text = $"<xml><!-- note --><extra><level map=\"x\"/></extra><levels><level map=\"{Map}\"><child/></level>"
            + $"<other/><level texture=\"a\" map=\"{Map}\"/></levels></xml>";

        Assert.True(StageFile.TryRead(text, "s", out var stage, out string? error), error);

        Assert.Equal(2, stage!.Levels.Count);
        Assert.Equal("a", stage.Levels[1].Texture);
    }

    [Theory]
    [InlineData("<?xml version=\"1.0\"?>\n<xml>\n  <levels>\n    <level map=\"1 2\" \n  </levels>\n</xml>", 5)]
    [InlineData("<?xml version=\"1.0\"?>\n<xml>\n  <levels>\n  </level>\n</xml>", 4)]
    [InlineData("<?xml version=\"1.0\"?>\n<xml>\n  <levels/>\n", 4)]
    [InlineData("<?xml version=\"1.0\"?>\n<stage>\n</stage>", 2)]
    public void BrokenFileNamesTheSourceAndLine(string text, int line)
    {
        Assert.False(StageFile.TryRead(text, "levels_7.xml", out var stage, out string? error));

        Assert.Null(stage);
        Assert.StartsWith($"levels_7.xml({line},", error, StringComparison.Ordinal);
    }

    [Fact]
    public void SaveWritesTheFileAndReportsAFailedWrite()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorvex-stagefile-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stage = new StageLevels { Levels = { new LevelRecord(Map) } };
            string path = Path.Combine(dir, "levels_0.xml");

            Assert.True(LevelStore.TrySave(path, stage, out string? error), error);
            Assert.Equal(StageFile.Write(stage), File.ReadAllText(path));

            // A folder standing where the file should go cannot be replaced by a file.
            string blocked = Path.Combine(dir, "levels_1.xml");
            Directory.CreateDirectory(blocked);
            Assert.False(LevelStore.TrySave(blocked, stage, out error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
