using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;

namespace QuorCasual.UI;

/// <summary>
/// A character's counter in the HUD: it counts its number toward a target, takes its text colour from a gradient and
/// its picture from the colour it is set to, and, while it has a world object to follow, stands where the world's
/// middle-ground camera shows that object. It switches itself off once it shows its target.
/// </summary>
public sealed class CharacterScoreTextController : Component
{
    public Gradient?[] colorGradients = Array.Empty<Gradient?>();
    public Sprite?[] colorSprites = Array.Empty<Sprite?>();
    public float time;
    public Gradient? colorGradient;
    public Label? text;
    public Image? image;
    public int targetValue;
    public int currentValue;
    public float lerpSpeed = 2f;
    public Transform? positionReference;

    protected override void OnStart() => StartRoutine(FollowReference());

    /// <summary>Every frame while a reference is set: its point on the middle-ground camera's screen, taken into the HUD.</summary>
    private IEnumerator FollowReference()
    {
        while (positionReference != null)
        {
            if (!positionReference.Owner.IsAlive())
            {
                positionReference = null;
                yield break;
            }
            var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
            var world = game?.worldMiddleGroundCamera;
            var hud = game?.UI?.uiCamera;
            if (world != null && hud != null)
            {
                var screen = world.WorldToScreenPoint(positionReference.Position);
                var at = hud.ScreenToWorldPoint(screen);
                Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
            }
            yield return Wait.NextFrame;
        }
    }

    protected override void OnUpdate()
    {
        if (colorGradient != null && text != null) text.Color = colorGradient.Evaluate(time);
        currentValue = StepToward(currentValue, targetValue, GameTime.Delta * lerpSpeed);
        WriteOnGUI(currentValue);
        if (currentValue == targetValue) Enabled = false;
    }

    /// <summary>
    /// One frame of the count: the linear interpolation toward the target by the factor, moving at least one whole
    /// step so that a small factor still arrives.
    /// </summary>
    public static int StepToward(int current, int target, float factor)
    {
        if (current == target) return current;
        var next = (int)MathF.Round(current + (target - current) * Math.Clamp(factor, 0f, 1f));
        if (next == current) next += Math.Sign(target - current);
        return next;
    }

    /// <summary>Sets the number to count to (a negative count is 0): shown at once, or counted toward from now.</summary>
    public void UpdateCounter(int count, bool inmediate)
    {
        targetValue = Math.Max(0, count);
        if (inmediate)
        {
            currentValue = targetValue;
            WriteOnGUI(currentValue);
            return;
        }
        Enabled = true;
    }

    /// <summary>The gradient and the picture of a colour index; an index without an entry leaves none.</summary>
    public void SetColorGradient(int color)
    {
        colorGradient = color >= 0 && color < colorGradients.Length ? colorGradients[color] : null;
        if (image != null) image.Sprite = color >= 0 && color < colorSprites.Length ? colorSprites[color] : null;
    }

    public void SetText(string value)
    {
        if (text != null) text.Text = value;
    }

    public void SetText(int value) => WriteOnGUI(value);

    internal void WriteOnGUI(int value) => SetText(value.ToString(CultureInfo.InvariantCulture));
}

/// <summary>On its first frame, moves its object under the scene object of the given name, at its origin.</summary>
public sealed class SendHelperTransformToSpecificParent : Component
{
    public const string NOT_FOUND = "Couldn't find the name provided in SendHelperTransformToSpecificParent: ";

    public string futureFatherName = "";

    protected override void OnStart()
    {
        var father = string.IsNullOrEmpty(futureFatherName) ? null : World.Current.FindByName(futureFatherName);
        if (father == null || ReferenceEquals(father, SceneObject) || father.Transform.IsChildOf(Transform))
        {
            Debug.LogError(SceneObject.Name + NOT_FOUND + futureFatherName);
            return;
        }
        Transform.SetParent(father.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
    }
}
