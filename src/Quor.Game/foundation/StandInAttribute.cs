/// <summary>
/// Marks a type that stands in for a subsystem the game does not have yet: it carries only what the built code uses
/// of it, and goes when its owner is built. The owner is one of <see cref="StandInOwner"/>; the README's list of what
/// the game does not do names every owner.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class StandInAttribute(string owner) : Attribute
{
    public string Owner { get; } = owner;
}

/// <summary>The subsystems that own stand-ins, as the README names them.</summary>
public static class StandInOwner
{
    public const string HUD = "in-level HUD";
    public const string LEVEL_FLOW = "level start and end";
    public const string LEVEL_MECHANICS = "level features beyond blockers";
    public const string BOARD_CHARACTERS = "board characters";
    public const string SCRIPTED_CHARACTERS = "scripted characters";
    public const string SCENE_AROUND_BOARD = "scene around the board";
    public const string TUTORIALS = "tutorials";
    public const string SAVE_GAME = "save game";
    public const string REWARDS = "rewards";
    public const string POWER_UPS = "power-ups";
    public const string MISSIONS = "missions";
    public const string EVENTS = "events";
    public const string HUB = "hub";
    public const string PLANET_MAPS = "planet maps";
    public const string ASSET_BUNDLES = "asset bundles";
    public const string NOTIFICATIONS = "local notifications";
    public const string PROMOTIONS = "promotions";
    public const string WINDOWS = "the game's other windows";
}
