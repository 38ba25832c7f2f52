using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Sense = QuorConnectionTile.Sense;

namespace QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// The look of a connection tile: the normal tile's look with one link graphic towards each of the eight senses,
/// active while linked. Each link remembers the neighbour renderer it was made with, so switching a link off
/// resets that neighbour too, and resetting one tile clears the link graphics of its whole group.
/// </summary>
public class QuorConnectionRenderer : QuorNormalRenderer
{
    public SceneObject? leftConn, topLeftConn, topConn, topRightConn, rightConn, bottomRightConn, bottomConn, bottomLeftConn;
    public Dictionary<Sense, QuorConnectionRenderer?> connectedTiles = new();

    public static Sense GetOppositeSense(Sense sense) => sense switch
    {
        Sense.Left => Sense.Right,
        Sense.Right => Sense.Left,
        Sense.TopLeft => Sense.BottomRight,
        Sense.BottomRight => Sense.TopLeft,
        Sense.Top => Sense.Bottom,
        Sense.Bottom => Sense.Top,
        Sense.TopRight => Sense.BottomLeft,
        Sense.BottomLeft => Sense.TopRight,
        _ => Sense.Count,
    };

    /// <summary>The link object of a sense; none for <see cref="Sense.Count"/>.</summary>
    public SceneObject? GetConnection(Sense sense) => sense switch
    {
        Sense.Left => leftConn,
        Sense.TopLeft => topLeftConn,
        Sense.Top => topConn,
        Sense.TopRight => topRightConn,
        Sense.Right => rightConn,
        Sense.BottomRight => bottomRightConn,
        Sense.Bottom => bottomConn,
        Sense.BottomLeft => bottomLeftConn,
        _ => null,
    };

    public int GetNumConnections()
    {
        var n = 0;
        for (var s = Sense.Left; s < Sense.Count; s++)
            if (GetConnection(s) is { } link && link.IsAlive() && link.ActiveSelf) n++;
        return n;
    }

    /// <summary>Shows or hides the link of a sense; switching it off resets the neighbour recorded for it.</summary>
    public virtual void EnableConnection(Sense sense, QuorConnectionRenderer? other, bool enabled)
    {
        var link = GetConnection(sense);
        if (link.IsAlive()) link!.SetActive(enabled);
        if (enabled)
        {
            if (!connectedTiles.ContainsKey(sense)) connectedTiles[sense] = other;
            return;
        }
        if (!connectedTiles.TryGetValue(sense, out var neighbour) || neighbour == null) return;
        connectedTiles.Remove(sense);
        if (neighbour.IsAlive()) neighbour.ResetConnections();
    }

    public void ResetConnections()
    {
        for (var s = Sense.Left; s < Sense.Count; s++) DisableConnectionWithOther(GetConnection(s), s);
    }

    /// <summary>Only an existing, active link is switched off, which is what ends the cascade through a group.</summary>
    public void DisableConnectionWithOther(SceneObject? connection, Sense sense)
    {
        if (connection.IsAlive() && connection!.ActiveSelf) EnableConnection(sense, null, false);
    }

    public virtual void DoConnectAnim() { }

    public virtual void DoDisconnectAnim() { }

    public virtual void DoEffectBeforeExitAnim() { }

    public virtual void DoEffectOnExitAnim() { }
}

/// <summary>The coin's look: glows and plays its animator's triggers when it connects, disconnects and leaves the board.</summary>
public class QuorCoinRenderer : QuorConnectionRenderer
{
    public const string CONNECTED_TRIGGER = "Connected";
    public const string DISCONNECT_TRIGGER = "Disconnect";
    public const string TRAVELING_TRIGGER = "Traveling";

    public SceneObject? glowEffect;
    public Animator? myAnim;

    public override void Init(object[] initParameters)
    {
        base.Init(initParameters);
        myAnim = GetInChildren<Animator>(true);
        if (glowEffect.IsAlive()) glowEffect!.SetActive(false);
    }

    public override void DoConnectAnim()
    {
        if (myAnim == null) return;
        myAnim.SetTrigger(CONNECTED_TRIGGER);
        if (glowEffect.IsAlive()) glowEffect!.SetActive(true);
        Debug.Log("CONNETED!!!", this, Debug.Priority.Low);
    }

    public override void DoDisconnectAnim()
    {
        if (myAnim == null) return;
        myAnim.SetTrigger(DISCONNECT_TRIGGER);
        if (glowEffect.IsAlive()) glowEffect!.SetActive(false);
        Debug.Log("DESCONNETED!!!", this, Debug.Priority.Low);
    }

    public override void DoEffectOnExitAnim() => myAnim?.SetTrigger(TRAVELING_TRIGGER);
}
