using System.Globalization;
using Quorvex.Core;
using Quorvex.Engine.Resources;
using Quorvex.Puzzle;
using Quorvex.Storage;

namespace Quorvex.Levels;

/// <summary>
/// Decodes the pictures a start needs while the window opens: the block sprites, and the picture
/// of the level the start lands in with its chain of smaller copies. A level picture takes tens of
/// milliseconds to decode, the window a fifth of a second to open with the other cores idle. The
/// level is guessed from the stored progress, read before the store is opened; a wrong guess costs
/// only a worker's time, and the picture is dropped at the first level picture lookup
/// (<see cref="TextureCache.Get"/>). Nothing here changes a file or logs.
/// </summary>
public sealed class StartPictures
{
    private readonly ManualResetEventSlim _guessed = new(false);

    private StartPictures()
    {
    }

    /// <summary>The level picture's resource name, once guessed; null when there is none.</summary>
    public string? LevelPicture { get; private set; }

    public static StartPictures Begin(string dataFolder, ResourceStore resources)
    {
        var start = new StartPictures();
        var worker = new Thread(() => start.Run(dataFolder, resources)) { IsBackground = true, Name = "start picture" };
        worker.Start();
        return start;
    }

    /// <summary>Waits for the guess: the database is closed again and the pictures are known to
    /// the resources (their decoding may go on). Call before the store is opened.</summary>
    public void WaitForGuess() => _guessed.Wait();

    /// <summary>The picture name of the level the stored progress points at, read from the stage
    /// file the level store would read (the data folder's edited copy first); null when the stage
    /// is not an ordinary one or the level has no picture.</summary>
    public static string? Guess(string dataFolder, ResourceStore resources)
    {
        var keys = new List<string> { "curr_stage" };
        for (int stage = 0; stage < StageNumbers.Bonus; stage++)
        {
            keys.Add(LevelKey(stage));
        }

        var stored = PreferenceStore.PeekInts(dataFolder, keys);
        int current = stored.GetValueOrDefault("curr_stage", 0);
        if (current is < 0 or >= StageNumbers.Bonus)
        {
            return null;
        }

        int level = stored.GetValueOrDefault(LevelKey(current), 0);
        var file = ReadStage(dataFolder, resources, current);
        if (file == null || level < 0 || level >= file.Levels.Count)
        {
            return null;
        }

        string? texture = file.Levels[level].Texture;
        return string.IsNullOrEmpty(texture) || !ResourceStore.IsPlainName(texture, out _) ? null : TextureCache.Folder + texture;
    }

    private static string LevelKey(int stage) => "stage_level" + stage.ToString(CultureInfo.InvariantCulture);

    private static StageLevels? ReadStage(string dataFolder, ResourceStore resources, int stage)
    {
        try
        {
            var edited = new FileInfo(Path.Combine(dataFolder, LevelStore.DataSubfolder, LevelStore.FileName(stage)));
            if (edited.Exists)
            {
                return edited.Length <= StageFile.MaxBytes && StageFile.TryRead(edited.OpenText(), edited.Name, out var stageFile, out _) ? stageFile : null;
            }

            var packaged = new FileInfo(Path.Combine(resources.Root, "Stages", LevelStore.FileName(stage)));
            return packaged.Exists && packaged.Length <= StageFile.MaxBytes && StageFile.TryRead(packaged.OpenText(), packaged.Name, out var file, out _) ? file : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Run(string dataFolder, ResourceStore resources)
    {
        try
        {
            LevelPicture = Guess(dataFolder, resources);

            // In the order the scene asks for them: the blocks while it is built, the level picture after.
            var names = BlockSprites.ResourceNames.ToList();
            if (LevelPicture != null)
            {
                names.Add(LevelPicture);
            }

            string? level = LevelPicture;
            resources.DecodeAhead(names, _guessed.Set, name => name == level);
        }
        catch (Exception)
        {
            // A guess that fails is no guess: the start decodes what it needs itself.
            LevelPicture = null;
        }
        finally
        {
            _guessed.Set();
        }
    }
}
