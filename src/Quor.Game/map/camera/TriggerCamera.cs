using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using QuorCasual.Audio;

namespace QuorCasual.Maps.Cameras;

/// <summary>
/// On the map camera: when a trigger point's collider enters the camera's trigger volume, that point's animator gets
/// "Start", the event "OrvessaMap_TriggerClip{i}" plays and the point's collider is switched off, so each point fires once.
/// </summary>
public sealed class TriggerCamera : Component, ITriggerListener
{
    public const string TRIGGER_CLIP_PREFIX = "OrvessaMap_TriggerClip";

    public Animator?[] animators = [];
    public Transform?[] triggers = [];

    protected override void OnCreate()
    {
        if (animators.Length != triggers.Length) throw new ArgumentOutOfRangeException(nameof(triggers), "The two arrays must have the same length");
    }

    public void OnTriggerEnter(Collider other)
    {
        for (var i = 0; i < triggers.Length; i++)
        {
            if (triggers[i] != other.Transform) continue;
            animators[i]?.SetTrigger("Start");
            AudioEventsBroadcaster.SendAudioEvent(TRIGGER_CLIP_PREFIX + i.ToString(System.Globalization.CultureInfo.InvariantCulture), EventOption.PLAY, null);
            other.Enabled = false;
            return;
        }
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
