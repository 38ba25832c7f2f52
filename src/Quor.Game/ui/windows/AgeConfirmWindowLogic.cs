using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Menu.Loading;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The age window of the age-gate scene: up to three digits typed on the number pad or the keyboard; an age from
/// 1 to 100 is stored in the save game (which marks adults above 17), the game saved and the home scene loaded;
/// any other number stays on the display.
/// </summary>
public sealed class AgeConfirmWindowLogic : WindowLogic
{
    public const int MAX_AGE = 100;
    public const int MIN_AGE = 1;
    public Label? display;
    public Button[] numericButtons = Array.Empty<Button>();
    public Button? backButton;
    public Button? introButton;
    private bool confirmed;

    public string DisplayText => display?.Text ?? "";

    /// <summary>Each showing of the kept window starts with an empty display and nothing confirmed yet.</summary>
    protected override void OnEnable()
    {
        confirmed = false;
        if (display != null) display.Text = "";
        if (introButton != null) introButton.Interactable = false;
    }

    protected override void OnUpdate()
    {
        var input = InputSystem.Current;
        var digit = input.DigitDown();
        if (digit >= 0) EnterNumber(digit);
        else if (input.GetKeyDown(Key.Backspace)) Erase();
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) Enter();
    }

    /// <summary>Appends a digit while the display holds at most two.</summary>
    public void EnterNumber(int digit)
    {
        if (display == null || digit is < 0 or > 9) return;
        if (display.Text.Length <= 2) display.Text += digit.ToString();
        UpdateIntro();
    }

    /// <summary>Removes the last digit, when there is one.</summary>
    public void Erase()
    {
        if (display == null) return;
        if (display.Text.Length > 0) display.Text = display.Text[..^1];
        UpdateIntro();
    }

    /// <summary>Confirms the typed age: from 1 to 100 it is stored and the home scene follows; any other is ignored.</summary>
    public void Enter()
    {
        if (confirmed || display == null || display.Text.Length == 0) return;
        if (!int.TryParse(display.Text, out var age) || age < MIN_AGE || age > MAX_AGE) return;
        confirmed = true;
        QuorMemoryCard.Current?.user.SetAge(age);
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        if (WindowManager.IsInstanceValid) WindowManager.Instance?.Back(true, NavigationActionPriority.ExecuteIfReady);
        LoadingScreen.LoadScene(QuorManager.MAIN_SCENE, ScreenOrientation.Portrait, -1, true, true);
    }

    private void UpdateIntro()
    {
        if (introButton != null) introButton.Interactable = DisplayText.Length > 0;
    }

    /// <summary>The window's template content: title, hint, the display and the number pad.</summary>
    public static void Build(SceneObject root)
    {
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        WindowViews.Background(content, "Home");
        WindowViews.Text(content, "Title", "age_gate_title", 80, new Vector2(0, 690)).Color = WindowViews.TitleColor;
        WindowViews.Text(content, "Hint", "age_gate_hint", 44, new Vector2(0, 580)).Color = WindowViews.SoftColor;
        var field = WindowViews.Sliced("Field", content, "Sprites/UI/Panel", new Vector2(0, 420), new Vector2(420, 170));
        field.RaycastTarget = false;
        var logic = root.Add<AgeConfirmWindowLogic>();
        logic.display = WindowCatalogue.Element<Label>("Display", field.SceneObject);
        logic.display.FontSize = 110;
        logic.display.Alignment = TextAnchor.MiddleCenter;
        logic.display.RectTransform.StretchToParent();
        logic.display.RaycastTarget = false;
        var digits = new Button[10];
        for (var i = 0; i < 12; i++)
        {
            var at = new Vector2((i % 3 - 1) * 230, 220 - i / 3 * 185);
            var size = new Vector2(200, 160);
            if (i < 9 || i == 10)
            {
                var digit = i < 9 ? i + 1 : 0;
                digits[digit] = WindowViews.Button(content, "Key " + digit, digit.ToString(), at, size, "Blue", () => logic.EnterNumber(digit), translate: false);
            }
            else if (i == 9) logic.backButton = WindowViews.Button(content, "Key Erase", "<", at, size, "Orange", logic.Erase, translate: false);
            else logic.introButton = WindowViews.Button(content, "Key OK", "OK", at, size, "Green", logic.Enter, translate: false);
        }
        logic.numericButtons = digits;
    }
}
