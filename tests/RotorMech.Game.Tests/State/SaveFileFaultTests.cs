/*
 * Puts unreadable files, directories, pipes and device links where the save and preferences
 * belong, and checks what the game keeps, moves aside or reports. FileFaults hooks stand in for
 * disk errors: each gets a path and returns an error text, or null to let the operation through.
 * Most tests load through LoadWithin, then save and compare the disk, the warnings and
 * SavingBlockedReason. Where the old content can be neither read nor moved aside, saving is
 * blocked for that run and the game plays on in memory.
 */
using System.Diagnostics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.State;

/// <summary>Save and preference files that cannot be read, or are not files at all: nothing good is
/// ever destroyed, and nothing hangs.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    readonly HeadlessHost host = new();

    string SavePath => Path.Combine(host.DataDirectory, "SavedGame.json");

    public void Dispose()
    {
        // Cleared first, so that no fault of one test reaches the next.
        FileFaults.Read = FileFaults.Move = FileFaults.Write = null;
        host.Dispose();
    }

    /// <summary>Runs the first-load step on another thread, so that a regression to a blocking open
    /// fails the test instead of hanging the whole run.</summary>
    void LoadWithin(TimeSpan limit)
    {
        // The context and the read and move hooks are taken here and set again inside the task, so
        // the load sees this test's host and faults from the other thread. A write fault is not
        // carried over.
        var ctx = host.Context;
        var read = FileFaults.Read;
        var move = FileFaults.Move;
        var t = Task.Run(() =>
        {
            ctx.MakeCurrent();
            FileFaults.Read = read;
            FileFaults.Move = move;
            // Pool threads are used again by other work, so the context must not stay set on this
            // one even if the load throws.
            try { GameInit.InitializeGame(); }
            finally { EngineContext.ClearCurrent(); }
        });
        // Wait returns false when the limit passes; if the load itself threw, it throws that on as
        // an AggregateException.
        Assert.True(t.Wait(limit), "loading the save did not finish");
    }

    string[] Warnings() => host.LogSink.Messages(LogLevel.Warning).ToArray();

    [Fact]
    public void A_save_that_cannot_be_read_is_left_in_place_and_never_written_over()
    {
        // Writes a good save with level 6, which is the progress at stake in the rest of the test.
        Load(level: 6);
        byte[] good = File.ReadAllBytes(SavePath);
        host.LogSink.Clear();
        FileFaults.Read = p => p == SavePath ? "Permission denied" : null;

        LoadWithin(TimeSpan.FromSeconds(10));
        // Progress made in this run is kept in memory only.
        SaveData.Instance!.Level = 7;
        Kivo_SaveLoad.SaveProgress();
        // Saving twice shows that the refusal does not add a warning each time: one is expected in
        // all.
        Kivo_SaveLoad.SaveProgress();

        Assert.Equal(good, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(SavePath + ".bad"));
        var warning = Assert.Single(Warnings());
        Assert.Contains("could not be read (Permission denied)", warning);
        Assert.DoesNotContain(Kivo_SaveLoad.ModifiedMessage, host.LogSink.Messages(LogLevel.Warning));
        Assert.NotNull(Kivo_SaveLoad.SavingBlockedReason);

        // Once it reads again, the progress in it is all there.
        FileFaults.Read = null;
        // A new start is what lifts the block. It gives level 6 from the file; the 7 was in memory
        // only.
        GameInit.InitializeGame();
        Assert.Equal(6, SaveData.Instance!.Level);
        Assert.Null(Kivo_SaveLoad.SavingBlockedReason);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_menu_tells_the_player_when_progress_is_not_saved(bool unreadable)
    {
        // Both cases use the same file and differ in the read fault alone. When "{}" can be read
        // there must be no notice, since saving is not blocked.
        File.WriteAllText(SavePath, "{}");
        if (unreadable) FileFaults.Read = p => p == SavePath ? "Permission denied" : null;
        RotorMech.Game.SceneBuilders.GameScenes.Configure(host.Context, new LaunchOptions());
        host.LoadScene(RotorMech.Game.SceneBuilders.GameScenes.MainMenu);
        host.Step(2);

        var notice = GameObject.Find(SaveProblemNotice.ObjectName);
        Assert.Equal(unreadable, notice is not null);
        if (unreadable) Assert.Equal(Kivo_SaveLoad.SavingBlockedNotice, notice!.GetComponentInChildren<RotorMech.Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// Starts the game and saves at the given level, which leaves a valid file with its digest on
    /// the disk.
    /// </summary>
    void Load(int level)
    {
        GameInit.InitializeGame();
        SaveData.Instance!.Level = level;
        Kivo_SaveLoad.SaveProgress();
    }

    /// <summary>
    /// Pipes and device links rely on mkfifo and /dev/zero, so other systems try the directory case
    /// alone.
    /// </summary>
    public static TheoryData<string> NotFiles() => OperatingSystem.IsLinux() ? ["directory", "named pipe", "link to a device"] : ["directory"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Something_other_than_a_file_at_the_save_path_is_moved_aside_and_a_new_game_saved(string kind)
    {
        Make(kind, SavePath);

        // Opening a pipe without a writer blocks, and /dev/zero has no end, so a load that simply
        // read the path would not return.
        LoadWithin(TimeSpan.FromSeconds(10));

        // File.Exists follows links, so the missing link target is what proves that a regular file
        // took the link's place.
        Assert.True(File.Exists(SavePath) && new FileInfo(SavePath).LinkTarget is null, "a regular save file is written");
        Assert.Equal(1, SaveData.Instance!.Level);
        Assert.Contains(Warnings(), w => w.Contains("is not a regular file") && w.Contains(SavePath + ".bad"));
        // Which check holds depends on the kind that was moved: a directory, a pipe or a link.
        Assert.True(Directory.Exists(SavePath + ".bad") || File.Exists(SavePath + ".bad") || new FileInfo(SavePath + ".bad").LinkTarget is not null);
        Assert.Null(Kivo_SaveLoad.SavingBlockedReason);
        Assert.Contains(Kivo_SaveLoad.NewGameMessage + SavePath, host.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void Something_at_the_save_path_that_cannot_be_moved_aside_is_reported_once_and_the_game_plays_without_saving()
    {
        Make("directory", SavePath);
        FileFaults.Move = p => p == SavePath ? "Read-only file system" : null;

        LoadWithin(TimeSpan.FromSeconds(10));
        SaveData.Instance!.Coins = 50;
        Kivo_SaveLoad.SaveProgress();

        // The directory is still where it was, and the load and the save after it have produced a
        // single warning between them.
        Assert.True(Directory.Exists(SavePath));
        Assert.Single(Warnings());
        Assert.Empty(host.LogSink.Messages(LogLevel.Error));
        Assert.NotNull(Kivo_SaveLoad.SavingBlockedReason);
    }

    [Fact]
    public void A_rejected_save_that_cannot_be_moved_aside_is_kept_rather_than_deleted()
    {
        // The digest "0" cannot match one of 64 hex digits, so this save can be read but is
        // rejected.
        File.WriteAllText(SavePath, "{ \"Level\": 40, \"hashOfSaveData\": \"0\" }");
        FileFaults.Move = p => p == SavePath ? "Read-only file system" : null;

        LoadWithin(TimeSpan.FromSeconds(10));
        Kivo_SaveLoad.SaveProgress();

        // The text must be unchanged although a save was asked for: the rejected file may be the
        // player's only copy.
        Assert.Equal("{ \"Level\": 40, \"hashOfSaveData\": \"0\" }", File.ReadAllText(SavePath));
        Assert.Contains(Kivo_SaveLoad.ModifiedMessage, Warnings());
        Assert.NotNull(Kivo_SaveLoad.SavingBlockedReason);
    }

    [Fact]
    public void Preferences_that_cannot_be_read_stay_untouched_and_a_directory_in_their_place_is_moved_aside()
    {
        string prefs = Path.Combine(host.DataDirectory, PrefsStore.FileName);
        File.WriteAllText(prefs, "{\"ints\":{\"player\":2},\"strings\":{}}");
        FileFaults.Read = p => p == prefs ? "Input/output error" : null;
        var unreadable = new PrefsStore(host.DataDirectory);
        // The store could not read the old value 2, so writing 3 would replace content it has
        // never seen.
        unreadable.SetInt("player", 3);
        Assert.Equal("{\"ints\":{\"player\":2},\"strings\":{}}", File.ReadAllText(prefs));
        Assert.NotNull(unreadable.SavingBlockedReason);
        FileFaults.Read = null;

        File.Delete(prefs);
        Directory.CreateDirectory(prefs);
        var moved = new PrefsStore(host.DataDirectory);
        moved.SetInt("player", 1);
        Assert.True(Directory.Exists(prefs + ".bad"));
        // A third store reads the value from disk, which proves that a real file was written after
        // the directory had been moved.
        Assert.Equal(1, new PrefsStore(host.DataDirectory).GetInt("player"));
    }

    static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(path);
                // The file inside makes the directory non-empty, as one with something worth
                // keeping would be.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "named pipe":
                // .NET has no call of its own for making a named pipe at a path, hence the system
                // tool; the wait ensures that the pipe exists before the check.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path));
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }
}
