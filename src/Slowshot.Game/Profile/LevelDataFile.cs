using Slowshot.Engine;
using Slowshot.Game.Enums;

namespace Slowshot.Game.Profile;

/// <summary>
/// One playable level of a mode. Authored as a record file; never changed at run time. Its marks (won,
/// unlocked) live in the profile under the level stem.
/// </summary>
public sealed class LevelDataFile
{
    /// <summary>The record's id in the record files (not part of the profile).</summary>
    public string id = string.Empty;

    public bool isFree;
    public EnvironmenName environment;
    public ModesTypes modeType;
    public ControllerScene controllerScene;
    public int levelNo;
    public int totalKills = 10;
    public int minWave = 1;
    public int maxWave = 2;
    public LevelDataFile? nextLevel;
    public int levelEndReward = 500;
    public int goldReward = 20;
    public string UID = "CM";
    public float cameraFar;

    /// <summary>
    /// The key prefix of this level: the mode and level number added together, read as a mode (a name
    /// for 0–4, digits otherwise), then the UID.
    /// </summary>
    public string LevelStem => EnumText.Of<ModesTypes>((int)modeType + levelNo) + UID;

    public bool IsUnlocked() => isFree || PlayerPrefs.GetInt(LevelStem + "Level") == 1;

    public bool HasAlreadyPlayed() => PlayerPrefs.GetInt(LevelStem + "HasPlayed") == 1;

    public void SetLevelHasPlayed() => PlayerPrefs.SetInt(LevelStem + "HasPlayed", 1);

    public void UnlockLevel() => PlayerPrefs.SetInt(LevelStem + "Level", 1);

    public override string ToString() => id;
}
