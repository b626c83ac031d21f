namespace Slowshot.Game.Enums;

/// <summary>The game's modes; a mode's name is also the name of its mode scene.</summary>
public enum ModesTypes
{
    Campaign = 0,
    SniperMode = 1,
    Multiplayer = 2,
    CoverShooterMode = 3,
    CampaignZombie = 4,
}

/// <summary>The environments; an environment's name is also the name of its scene.</summary>
public enum EnvironmenName
{
    WareHouseDay = 0,
    Hangar = 1,
    RuinedCity = 2,
}

/// <summary>Kept on level records for the level designers; the game reads none of it.</summary>
public enum ControllerScene
{
    CampaignWareHouse = 0,
    CampaignIndustry = 1,
    SniperSubway = 2,
    SniperIndustry = 3,
    Multiplayer = 4,
}
