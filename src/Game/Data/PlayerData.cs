/*
 * Holds the player's progress, coins, sound and taptic settings and skins in public fields, with
 * properties that read and write those same fields unchecked, so a change through either shows in
 * both.
 */
namespace Vantrel.Data;

/// <summary>The saved game. Field order is the order of keys in the file.</summary>
public sealed class PlayerData
{
    public int levelIndex;
    public int coins;
    /// <summary>
    /// Starts at 1 while both level indexes start at 0.
    /// </summary>
    public int completedLevelsCount = 1;
    public int levelProgressIndex;
    public float soundVolume = 1f;
    public bool soundMuted;
    public bool tapticActive = true;
    public List<SkinData> unlockedSkins = new();
    public List<SkinData> selectedSkins = new();

    public PlayerData()
    {
    }

    /// <summary>Copies the scalars; the new lists hold the same skin records.</summary>
    public PlayerData(PlayerData loaded)
    {
        levelIndex = loaded.levelIndex;
        coins = loaded.coins;
        completedLevelsCount = loaded.completedLevelsCount;
        levelProgressIndex = loaded.levelProgressIndex;
        soundVolume = loaded.soundVolume;
        soundMuted = loaded.soundMuted;
        tapticActive = loaded.tapticActive;
        // Adding to or removing from the copy's list leaves the loaded one alone, but changing a
        // record's skinIndex shows in both. A null list throws here.
        unlockedSkins = new List<SkinData>(loaded.unlockedSkins);
        selectedSkins = new List<SkinData>(loaded.selectedSkins);
    }

    public int LevelIndex { get => levelIndex; set => levelIndex = value; }

    public int Coins { get => coins; set => coins = value; }

    public int CompletedLevelsCount { get => completedLevelsCount; set => completedLevelsCount = value; }

    public int LevelProgressIndex { get => levelProgressIndex; set => levelProgressIndex = value; }

    public float SoundVolume { get => soundVolume; set => soundVolume = value; }

    public bool SoundMuted { get => soundMuted; set => soundMuted = value; }

    public bool TapticActive { get => tapticActive; set => tapticActive = value; }

    /// <summary>
    /// The setter keeps the given list itself, so the caller's later additions to it appear here
    /// too.
    /// </summary>
    public List<SkinData> UnlockedSkins { get => unlockedSkins; set => unlockedSkins = value; }

    public List<SkinData> SelectedSkins { get => selectedSkins; set => selectedSkins = value; }
}
