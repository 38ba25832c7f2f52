using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using SaveGame;

namespace QuorCasual.Missions;

/// <summary>
/// The picture of the first robot of a priority list that the player has unlocked, in the scene and in the
/// interface; with <see cref="autoSet"/> it sets both when its object starts.
/// </summary>
public sealed class MekkanIcon : Component
{
    public const string T5K9_CHAPTER = "KorvathI";
    public const string PROGRESSION_KEY = "coreMemories";

    /// <summary>The robots a robot reward can show.</summary>
    public enum MekkanReward { KJ7 = 0, T5K9 = 1 }

    /// <summary>One robot of the list and its picture.</summary>
    public sealed class RewardIcon
    {
        public MekkanReward mekkan;
        public Sprite? spriteIcon;
    }

    public SpriteRenderer? icon;
    public Image? image;
    public List<RewardIcon> mekkansByPriority = new();
    public bool autoSet;

    protected override void OnStart()
    {
        if (!autoSet) return;
        SetIcon();
        SetImage();
    }

    public void SetIcon()
    {
        if (icon != null && FirstUnlocked() is { } chosen) icon.Sprite = chosen.spriteIcon;
    }

    public void SetImage()
    {
        if (image != null && FirstUnlocked() is { } chosen) image.Sprite = chosen.spriteIcon;
    }

    private RewardIcon? FirstUnlocked() => mekkansByPriority.Find(static r => IsMekkanUnLocked(r.mekkan));

    /// <summary>KJ7 always; T5K9 once the first level of its chapter is won.</summary>
    public static bool IsMekkanUnLocked(MekkanReward mekkan)
    {
        if (mekkan == MekkanReward.KJ7) return true;
        var progression = QuorMemoryCard.Current?.planetProgression;
        return progression != null && progression.ExistProgression(T5K9_CHAPTER, PROGRESSION_KEY)
            && progression.FarthestLevelFinished(T5K9_CHAPTER, PROGRESSION_KEY) >= 0;
    }
}
