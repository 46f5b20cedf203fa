using Quorvex.Core;
using Quorvex.Levels;

namespace Quorvex.Tests.Levels;

public class StageFileTests
{
    private static readonly string Map = string.Concat(Enumerable.Repeat("2 ", 9)) + string.Concat(Enumerable.Repeat("1 ", 72));

    [Fact]
    public void OneLevelStageIsExactlySixLines()
    {
        var stage = new XmlLevels { list = { new XmlLevel(Map, "koi_pond") } };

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
        var stage = new XmlLevels
        {
            list =
            {
                new XmlLevel(Map, "sunset_hills"),
                new XmlLevel(Map.Replace('2', '5'), null),
                new XmlLevel(Map, ""),
            },
        };

        string text = StageFile.Write(stage);
        Assert.True(StageFile.TryRead(text, "levels_3.xml", out var back, out string? error), error);

        Assert.Equal(3, back!.list.Count);
        Assert.Equal(Map, back.list[0].map);
        Assert.Equal("sunset_hills", back.list[0].texture);
        Assert.Equal(Map.Replace('2', '5'), back.list[1].map);
        Assert.Null(back.list[1].texture);
        Assert.Null(back.list[2].texture); // an empty name is written as no attribute
        Assert.DoesNotContain("texture=\"\"", text, StringComparison.Ordinal);
        Assert.True(LevelMap.TryParse(back.list[0].map, LevelMap.NewGrid()));
    }

    [Fact]
    public void EmptyStageRoundTrips()
    {
        Assert.True(StageFile.TryRead(StageFile.Write(new XmlLevels()), "s", out var back, out _));
        Assert.Empty(back!.list);
    }

    [Fact]
    public void RecordWithoutMapIsKeptAsAnInvalidMap()
    {
        const string text = """
            <?xml version="1.0" encoding="utf-8"?>
            <xml>
              <levels>
                <level texture="night_sky" />
                <level map="1" />
              </levels>
            </xml>
            """;

        Assert.True(StageFile.TryRead(text, "levels_0.xml", out var stage, out _));

        Assert.Equal(2, stage!.list.Count);
        Assert.Equal("", stage.list[0].map);
        Assert.Equal("night_sky", stage.list[0].texture);
        Assert.False(LevelMap.TryParse(stage.list[0].map, LevelMap.NewGrid()));
    }

    [Fact]
    public void ForeignElementsAndFormattingAreTolerated()
    {
        string text = $"<xml><!-- note --><extra><level map=\"x\"/></extra><levels><level map=\"{Map}\"><child/></level>"
            + $"<other/><level texture=\"a\" map=\"{Map}\"/></levels></xml>";

        Assert.True(StageFile.TryRead(text, "s", out var stage, out string? error), error);

        Assert.Equal(2, stage!.list.Count);
        Assert.Equal("a", stage.list[1].texture);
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
            var stage = new XmlLevels { list = { new XmlLevel(Map) } };
            string path = Path.Combine(dir, "levels_0.xml");

            Assert.True(StageFile.TrySave(path, stage, out string? error), error);
            Assert.Equal(StageFile.Write(stage), File.ReadAllText(path));

            // A folder standing where the file should go cannot be replaced by a file.
            string blocked = Path.Combine(dir, "levels_1.xml");
            Directory.CreateDirectory(blocked);
            Assert.False(StageFile.TrySave(blocked, stage, out error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
