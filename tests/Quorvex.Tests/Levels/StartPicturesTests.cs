using Quorvex.Engine.Rendering;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Levels;

/// <summary>The pictures a start decodes while its window opens: the guess from the stored progress, and the hand-over to the loads.</summary>
public class StartPicturesTests
{
    private static readonly string Map = Maps.With((0, 0, 2), (1, 0, 2), (2, 0, 3));

    private static TestAssets Assets() => new TestAssets()
        .AddPicture("lake", 16)
        .AddStage(0, new LevelRecord(Map), new LevelRecord(Map, "lake"))
        .AddStage(3, new LevelRecord(Map, "lake"), new LevelRecord(Map, ""), new LevelRecord(Map, "../Sprites/block_red"));

    // Stored stage and level (null: not stored) → the picture guessed.
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(0, 1, "Pictures/lake")]
    [InlineData(3, null, "Pictures/lake")]
    [InlineData(3, 1, null)] // a level without a picture
    [InlineData(3, 2, null)] // a name that is no plain name
    [InlineData(3, 9, null)] // past the stage's records
    [InlineData(5, 0, null)] // a stage without a file
    [InlineData(20, 0, null)] // the bonus stage: a start there opens the menu
    [InlineData(-4, 0, null)]
    public void The_level_picture_is_guessed_from_the_stored_stage_and_level(int? stage, int? level, string? expected)
    {
        using var assets = Assets();
        using var data = new TempDir();
        using (var prefs = PreferenceStore.Open(data.Path, Logs.Quiet()))
        {
            if (stage is { } s)
            {
                prefs.SetInt("curr_stage", s);
                if (level is { } l)
                {
                    prefs.SetInt("stage_level" + s, l);
                }
            }
        }

        Assert.Equal(expected, StartPictures.Guess(data.Path, assets.Resources));
    }

    [Fact]
    public void The_edited_stage_file_in_the_data_folder_is_read_before_the_packaged_one()
    {
        using var assets = Assets();
        using var data = new TempDir();
        using (var prefs = PreferenceStore.Open(data.Path, Logs.Quiet()))
        {
            prefs.SetInt("curr_stage", 3);
        }

        Directory.CreateDirectory(data.File(LevelStore.DataSubfolder));
        var edited = new StageLevels();
        edited.Levels.Add(new LevelRecord(Map, "meadow"));
        File.WriteAllText(Path.Combine(data.Path, LevelStore.DataSubfolder, LevelStore.FileName(3)), StageFile.Write(edited));

        Assert.Equal("Pictures/meadow", StartPictures.Guess(data.Path, assets.Resources));
    }

    [Fact]
    public void A_damaged_database_gives_no_guess_and_is_left_as_it_is()
    {
        using var assets = Assets();
        using var data = new TempDir();
        byte[] garbage = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))];
        File.WriteAllBytes(data.File(DatabaseFile.FileName), garbage);

        Assert.Null(StartPictures.Guess(data.Path, assets.Resources));
        Assert.Equal(garbage, File.ReadAllBytes(data.File(DatabaseFile.FileName)));
        Assert.Single(Directory.GetFiles(data.Path));
    }

    [Fact]
    public void A_picture_decoded_ahead_is_what_its_load_returns_and_a_wrong_guess_is_dropped_at_the_first_level_picture()
    {
        using var assets = Assets().AddPicture("meadow", 8);
        using var host = new TestHost(resources: assets.Resources);
        assets.Resources.DecodeAhead(["Pictures/lake", "Pictures/meadow", "Pictures/missing"], withMipChain: _ => true);

        // Taken from the worker's decoding: the file is not read again.
        File.Delete(Path.Combine(assets.Root, "Pictures", "lake.png"));
        var lake = host.Services.Pictures.Get("lake");
        Assert.NotNull(lake);
        Assert.Equal("Pictures/lake", lake.Name);
        Assert.Equal(Color.Hex("#4080C0").ToRgba32(), lake.GetPixel32(5, 5));

        // The chain built ahead goes with the first upload, and only for the pixels it was built from.
        using var chain = lake.TakeMipChain();
        Assert.NotNull(chain);
        Assert.Equal(MipChain.Bytes(16, 16), chain.Length);
        Assert.Null(lake.TakeMipChain());

        // The other picture decoded ahead was a wrong guess: dropped, it is read from its file.
        File.Delete(Path.Combine(assets.Root, "Pictures", "meadow.png"));
        Assert.Null(host.Services.Pictures.Get("meadow"));
        Assert.Null(host.Services.Pictures.Get("missing"));
    }

    [Fact]
    public void A_chain_built_ahead_is_not_used_once_the_pixels_changed()
    {
        var picture = new Picture(8, 8);
        picture.BuildMipChainAhead();
        picture.SetPixel32(1, 1, 0xFF0000FF);
        picture.Apply();

        Assert.Null(picture.TakeMipChain());
    }
}
