using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Maps.Bases;

/// <summary>
/// A number of one to three digits drawn with digit sprites: each length has its own slots, and only the slots of
/// the value's length are shown. An empty value hides every slot; a longer value leaves the slots as they were; a
/// character that is not a digit leaves its slot empty.
/// </summary>
public sealed class NumberRenderer : Component
{
    public Sprite?[] levelNumbers = new Sprite?[10];
    public SpriteRenderer? levelSingleDecimal;
    public SpriteRenderer? levelDoubleFirstDecimal, levelDoubleSecondDecimal;
    public SpriteRenderer? levelTripleFirstDecimal, levelTripleSecondDecimal, levelTripleThirdDecimal;
    public string m_value = "";

    protected override void OnCreate() => Refresh();

    public void SetValue(string text)
    {
        m_value = text ?? "";
        Refresh();
    }

    public void Refresh()
    {
        var length = m_value.Length;
        if (length > 3) return;
        SetGroup(length == 1, 0, levelSingleDecimal);
        SetGroup(length == 2, 0, levelDoubleFirstDecimal, levelDoubleSecondDecimal);
        SetGroup(length == 3, 0, levelTripleFirstDecimal, levelTripleSecondDecimal, levelTripleThirdDecimal);
    }

    private void SetGroup(bool shown, int from, params SpriteRenderer?[] slots)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot) continue;
            slot.SceneObject.SetActive(shown);
            if (shown) slot.Sprite = Digit(levelNumbers, m_value[from + i]);
        }
    }

    internal static Sprite? Digit(Sprite?[] digits, char c) => c is >= '0' and <= '9' && c - '0' < digits.Length ? digits[c - '0'] : null;

    public void Activate() => SceneObject.SetActive(true);

    public void Deactivate() => SceneObject.SetActive(false);
}

/// <summary>
/// A progress value "done/target" (or "done\target") drawn with digit sprites: two slots for each part, the first
/// always shown, the second only for two or more characters (further characters are ignored). An empty value
/// hides the four digit slots and leaves the separator; a value without a separator has no target part, which
/// is then hidden.
/// </summary>
public sealed class NumberProgressRenderer : Component
{
    public Sprite?[] levelNumbers = new Sprite?[10];
    public SpriteRenderer? levelProgressFirstDecimal, levelProgressSecondDecimal;
    public SpriteRenderer? levelSeparator;
    public SpriteRenderer? levelTargetFirstDecimal, levelTargetSecondDecimal;
    public string m_value = "";

    // Where the done part's first digit stands with two digits; a single digit takes the second digit's place, next
    // to the separator, so "0/1" reads without a gap.
    private Vector3? doneFirstAt;

    protected override void OnCreate() => Refresh();

    public void SetValue(string text)
    {
        m_value = text ?? "";
        Refresh();
    }

    public void Refresh()
    {
        if (m_value.Length == 0)
        {
            foreach (var slot in new[] { levelProgressFirstDecimal, levelProgressSecondDecimal, levelTargetFirstDecimal, levelTargetSecondDecimal })
                slot?.SceneObject.SetActive(false);
            return;
        }
        var at = m_value.IndexOf('/');
        if (at < 0) at = m_value.IndexOf('\\');
        var done = at < 0 ? m_value : m_value[..at];
        var target = at < 0 ? "" : m_value[(at + 1)..];
        SetPart(done, levelProgressFirstDecimal, levelProgressSecondDecimal);
        SetPart(target, levelTargetFirstDecimal, levelTargetSecondDecimal);
        if (levelProgressFirstDecimal != null && levelProgressSecondDecimal != null)
        {
            var first = levelProgressFirstDecimal.Transform;
            doneFirstAt ??= first.LocalPosition;
            first.LocalPosition = done.Length == 1 ? levelProgressSecondDecimal.Transform.LocalPosition : doneFirstAt.Value;
        }
    }

    private void SetPart(string part, SpriteRenderer? first, SpriteRenderer? second)
    {
        if (part.Length == 0)
        {
            first?.SceneObject.SetActive(false);
            second?.SceneObject.SetActive(false);
            return;
        }
        if (first != null)
        {
            first.SceneObject.SetActive(true);
            first.Sprite = NumberRenderer.Digit(levelNumbers, part[0]);
        }
        if (second == null) return;
        second.SceneObject.SetActive(part.Length > 1);
        if (part.Length > 1) second.Sprite = NumberRenderer.Digit(levelNumbers, part[1]);
    }

    public void Activate() => SceneObject.SetActive(true);

    public void Deactivate() => SceneObject.SetActive(false);
}
