using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Game.Tests.Board.Special;

namespace Quor.Game.Tests.Board.Effects;

/// <summary>A settled seven-wide board without a match, its gravity frozen, for launching effects by hand.</summary>
public abstract class EffectsFixture : SpecialFixture
{
    /// <summary>The launch arguments of an effect fired flat, as a tile's own trigger gives them.</summary>
    protected static readonly object[] Flat = { 0f };

    protected void Start()
    {
        PlaySpecial(false, EffectBoards.NoMatch7());
        Settle();
        FreezeGravity();
    }

    /// <summary>The copies of <paramref name="template"/> waiting to be handed out: parked trees and spares.</summary>
    protected static int Waiting(ObjectTemplate template) => World.Current.ParkedCount(template) + World.Current.SpareCount(template);
}
