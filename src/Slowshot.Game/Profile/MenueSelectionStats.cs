namespace Slowshot.Game.Profile;

/// <summary>What the menus chose, handed to the mission: the level to play and the equipped gun. Not persisted.</summary>
public sealed class MenueSelectionStats
{
    public LevelDataFile? selectedLevel;
    public CustomGunsDetail? selectedGun;
}
