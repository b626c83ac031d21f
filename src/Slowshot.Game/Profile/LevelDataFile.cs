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
    /// How well the level's enemies aim, from 0 (wild) to 1 (sharp): a shot's error at the target grows
    /// with the distance, by <see cref="Combat.EnemyDifficulty.AimErrorPerMetre"/> of this.
    /// </summary>
    public float enemyAccuracy = Combat.EnemyDifficulty.DefaultAccuracy;

    /// <summary>The base damage of a rifleman's shot (a heavy's is a third more; the difficulty setting scales both).</summary>
    public float enemyDamage = Combat.EnemyDifficulty.DefaultDamage;

    /// <summary>Seconds from an enemy raising its gun to its shot, and again after it (its shoot delay).</summary>
    public float enemyReaction = Combat.EnemyDifficulty.DefaultReaction;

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
