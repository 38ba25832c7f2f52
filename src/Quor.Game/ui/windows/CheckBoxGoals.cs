using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>
/// One goal line of a pop-up: its text (the rich text in Latin scripts, the plain text in the others), a mark shown
/// when the goal is met and another while it is not, and an icon.
/// </summary>
public sealed class CheckBoxGoals : Component
{
    public Label? goalText;
    public Label? goalTextNonRomanic;
    public SceneObject? successGoalCheck;
    public SceneObject? nonSuccessGoalCheck;
    public Image? icon;

    /// <summary>The last <see cref="CheckGoal"/>.</summary>
    public bool IsChecked { get; private set; }

    /// <summary>The text of the language's script, the other one hidden.</summary>
    public Label? VisibleText => LocalizedTexts.IsRomanic() ? goalText : goalTextNonRomanic;

    public void CheckGoal(bool isChecked)
    {
        IsChecked = isChecked;
        successGoalCheck?.SetActive(isChecked);
        nonSuccessGoalCheck?.SetActive(!isChecked);
    }

    public void SetText(string text)
    {
        var latin = LocalizedTexts.IsRomanic();
        var shown = latin ? goalText : goalTextNonRomanic;
        var hidden = latin ? goalTextNonRomanic : goalText;
        if (shown != null)
        {
            shown.SceneObject.SetActive(true);
            shown.Text = text;
        }
        hidden?.SceneObject.SetActive(false);
    }

    /// <summary>The visible text's width becomes the size's width; its height stays.</summary>
    public void SetSizeText(Vector2 size)
    {
        if (VisibleText is { } text) text.RectTransform.SizeDelta = new Vector2(size.X, text.RectTransform.SizeDelta.Y);
    }
}
