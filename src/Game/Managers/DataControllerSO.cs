using Vantrel.Data;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Storage;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// Owns the saved game, playerData.json in the data folder: loads it (or creates it) at start and pushes
/// every saved value into the shared variables; <see cref="SavePlayerData"/> copies them back and rewrites
/// the file atomically, off the main thread (<see cref="World.Writes"/>), so a save never stalls a frame;
/// the world's end flushes it. A damaged file is kept aside and reported; its good values are kept.
/// </summary>
public sealed class DataControllerSO : ManagerSOReceiver
{
    public const string FileName = "playerData.json";
    private const string Prefix = "DataController| ";

    public SkinDataList? unlockedSkins;
    public SkinDataList? selectedSkins;
    public FloatVariable? currency;
    public FloatVariable? completedLevels;
    public FloatVariable? levelIndex;
    public FloatVariable? progressBarIndex;
    public FloatVariable? soundVolume;
    public BoolVariable? soundMuted;
    public BoolVariable? tapticActive;

    [NonSerialized]
    public PlayerData? playerData;

    /// <summary>The settings-store key of the install marker.</summary>
    [NonSerialized]
    public readonly string freshInstallKey = "freshInstall";

    private bool writeFailing;

    /// <summary>The save file's full path in the current world's data folder.</summary>
    public string path => Path.Combine(World.RequireCurrent().DataFolder, FileName);

    public override void Init()
    {
        base.Init();
        var world = World.RequireCurrent();
        var settings = world.Settings;
        var file = path;
        if (settings.GetInt(freshInstallKey, 0) != 0 || SettingsWereDamaged(settings))
        {
            playerData = PlayerDataFile.Load(file, world.Log, out var repaired);
            if (repaired || !PlayerDataFile.Exists(file))
            {
                Write(file, playerData);
            }

            // The marker went with a damaged store: set it again, or the next launch would be a first one.
            if (settings.GetInt(freshInstallKey, 0) == 0)
            {
                settings.SetInt(freshInstallKey, 1);
                settings.Save();
            }
        }
        else
        {
            playerData = new PlayerData();
            if (PlayerDataFile.Exists(file))
            {
                // A first launch starts from defaults, but a leftover save may be a returning player's:
                // it is kept aside, never deleted.
                var kept = DamagedFiles.KeepAside(file, ".old", world.Log);
                if (kept != null)
                {
                    world.Log.Warning($"{Prefix}First launch with a save file present: starting from defaults; the old save is kept as {kept}");
                }

                settings.DeleteAll();
                settings.SetInt(freshInstallKey, 1);
            }

            Write(file, playerData);
            settings.SetInt(freshInstallKey, 1);
            settings.Save();
        }

        Push(playerData);
    }

    /// <summary>Copies the variables into the record and rewrites the save file.</summary>
    public void SavePlayerData()
    {
        if (playerData == null)
        {
            World.RequireCurrent().Log.Error($"{Prefix}SavePlayerData before Init: nothing is saved", this);
            return;
        }

        playerData.tapticActive = (bool)tapticActive;
        playerData.soundMuted = (bool)soundMuted;
        playerData.soundVolume = (float)soundVolume;
        playerData.coins = Truncate((float)currency);
        playerData.levelIndex = Truncate((float)levelIndex);
        playerData.levelProgressIndex = Truncate((float)progressBarIndex);
        playerData.completedLevelsCount = Truncate((float)completedLevels);
        playerData.unlockedSkins.Clear();
        playerData.selectedSkins.Clear();
        if (unlockedSkins.IsAlive())
        {
            playerData.unlockedSkins.AddRange(unlockedSkins.List);
        }

        if (selectedSkins.IsAlive())
        {
            playerData.selectedSkins.AddRange(selectedSkins.List);
        }

        var world = World.RequireCurrent();
        var file = path;
        world.Writes.Replace(file, System.Text.Encoding.UTF8.GetBytes(JsonRecords.Serialize(playerData)), error => Report(world.Log, file, error));
    }

    private void Push(PlayerData data)
    {
        Set(tapticActive, data.tapticActive);
        Set(soundVolume, data.soundVolume);
        Set(soundMuted, data.soundMuted);
        Set(currency, data.coins);
        Set(levelIndex, data.levelIndex);
        Set(progressBarIndex, data.levelProgressIndex);
        Set(completedLevels, data.completedLevelsCount);
        if (unlockedSkins.IsAlive())
        {
            unlockedSkins.List.Clear();
            unlockedSkins.List.AddRange(data.unlockedSkins);
        }

        if (selectedSkins.IsAlive())
        {
            selectedSkins.List.Clear();
            selectedSkins.List.AddRange(data.selectedSkins);
        }
    }

    // Start-up writes land before anything reads the file, so they are written at once.
    private void Write(string file, PlayerData data)
    {
        var log = World.RequireCurrent().Log;
        try
        {
            AtomicFile.WriteAllText(file, JsonRecords.Serialize(data));
            Report(log, file, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report(log, file, ex);
        }
    }

    private void Report(Engine.Diagnostics.Log log, string file, Exception? error)
    {
        if (error == null)
        {
            if (writeFailing)
            {
                writeFailing = false;
                log.Info($"{Prefix}Saving to {file} works again");
            }

            return;
        }

        // Logged once per run of failures; the game goes on with the values in memory.
        if (!writeFailing)
        {
            writeFailing = true;
            log.Error($"{Prefix}Could not save {file} ({error.Message}); the game goes on with the values in memory", this);
        }
    }

    // A settings store that was found damaged and set aside reads as empty: that is not a first launch.
    private static bool SettingsWereDamaged(SettingsStore settings) => settings.LoadProblem != null;

    private static int Truncate(float value) =>
        float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    private static void Set(FloatVariable? variable, float value)
    {
        if (variable.IsAlive())
        {
            variable.Value = value;
        }
    }

    private static void Set(BoolVariable? variable, bool value)
    {
        if (variable.IsAlive())
        {
            variable.Value = value;
        }
    }
}
