/*
 * Fills the labels of the two message dialogs each time they are configured. The two-button view
 * turns the window's context into four translation keys and writes each one to a pair of labels,
 * one for Latin scripts and one for the others. The one-button view takes its keys from its own
 * fields or from the parameters, and borrows the same writing helper for its title. Both work with
 * keys, and the lookup in the translation table comes last.
 */
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.UI.PopUps;
using QuorCasual.Utils;

namespace QuorCasual.UI.PopUps;

/// <summary>The two-button dialog's texts (title, message, yes and no labels), chosen by the context it was opened with.</summary>
public sealed class DialogViewConfigurator : WindowViewConfigurator
{
    public const string DIALOG_EXITAPP_TITLE = "dialog_exit_app_title";
    public const string DIALOG_EXITAPP_TEXT = "dialog_exit_app_text";
    public const string DIALOG_EXITAPP_BUTTON_YES = "yes";
    public const string DIALOG_EXITAPP_BUTTON_NO = "no";
    public const string DIALOG_QUITAPP_BUTTON_YES = "yes";
    public const string DIALOG_QUITAPP_BUTTON_NO = "no";
    public const string DIALOG_NO_POSSIBLE_MATCHES_TITLE = "dialog_no_possible_matches_title";
    public const string DIALOG_NO_POSSIBLE_MATCHES_TEXT = "dialog_no_possible_matches";
    public const string DIALOG_QUIT_LEVEL_TITLE = "dialog_quit_game_title";
    public const string DIALOG_RETRY_LEVEL_TITLE = "dialog_retry_level_title";
    public const string DIALOG_BUTTON_END = "dialog_button_end";
    public const string DIALOG_BUTTON_RESTART = "retry";
    public const string DIALOG_BUTTON_PLAY = "button_play";
    public const string DIALOG_QUITAPP_TITLE = "dialog_quit_app_title";
    public const string DIALOG_QUITAPP_TEXT = "dialog_quit_app_text";

    public Label? dialogUpperText, dialogText, yesText, noText;
    public Label? dialogUpperTextNonRomanic, dialogTextNonRomanic, yesTextNonRomanic, noTextNonRomanic;
    /// <summary>
    /// Run in list order at the end of every configuration, when the labels already hold their new
    /// texts. The list is not emptied afterwards, so a callback added once runs again each time.
    /// </summary>
    public List<Action> OnEnter = new();

    /// <summary>Title, message, yes and no keys of a context; the message of the level dialogs is parameter 0 (a text), else empty.</summary>
    public static (string Title, string Text, string Yes, string No) KeysOf(WindowContext context, IReadOnlyList<object?>? parameters)
    {
        // A null or empty list, or a first item that is not a string, gives an empty message
        // instead of an exception.
        var message = parameters is { Count: > 0 } && parameters[0] is string s ? s : "";
        // In the level dialogs the yes key is the label for playing on and the no key the one for
        // ending or retrying. For example, Dialog_RetryLevel without parameters gives
        // ("dialog_retry_level_title", "", "button_play", "retry").
        return context switch
        {
            WindowContext.Dialog_ExitApp => (DIALOG_EXITAPP_TITLE, DIALOG_EXITAPP_TEXT, DIALOG_EXITAPP_BUTTON_YES, DIALOG_EXITAPP_BUTTON_NO),
            WindowContext.Dialog_QuitLevel => (DIALOG_QUIT_LEVEL_TITLE, message, DIALOG_BUTTON_PLAY, DIALOG_BUTTON_END),
            WindowContext.Dialog_NoPossibleMatchedFound => (DIALOG_NO_POSSIBLE_MATCHES_TITLE, DIALOG_NO_POSSIBLE_MATCHES_TEXT, DIALOG_BUTTON_PLAY, DIALOG_BUTTON_END),
            WindowContext.Dialog_QuitApp => (DIALOG_QUITAPP_TITLE, DIALOG_QUITAPP_TEXT, DIALOG_QUITAPP_BUTTON_YES, DIALOG_QUITAPP_BUTTON_NO),
            WindowContext.Dialog_RetryLevel => (DIALOG_RETRY_LEVEL_TITLE, message, DIALOG_BUTTON_PLAY, DIALOG_BUTTON_RESTART),
            _ => ("", "", "", ""),
        };
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var (title, text, yes, no) = KeysOf(configuration.Context, configuration.parameters);
        var latin = LocalizedTexts.IsRomanic();
        Write(dialogUpperText, dialogUpperTextNonRomanic, title, latin);
        Write(dialogText, dialogTextNonRomanic, text, latin);
        Write(yesText, yesTextNonRomanic, yes, latin);
        Write(noText, noTextNonRomanic, no, latin);
        // A callback must not add to or remove from OnEnter, since changing a list while it is
        // enumerated throws.
        foreach (var callback in OnEnter) callback();
    }

    /// <summary>Writes the translation into the label of the script in use and hides the other; an empty key writes nothing looked up.</summary>
    public static void Write(Label? rich, Label? plain, string key, bool latin)
    {
        // The empty text is still assigned below, so a reused dialog does not keep the message of
        // its previous opening.
        var text = key.Length == 0 ? "" : LevelWindows.Table.Get(key);
        var shown = latin ? rich : plain;
        var hidden = latin ? plain : rich;
        if (shown != null)
        {
            shown.Text = text;
            shown.SceneObject.SetActive(true);
        }
        hidden?.SceneObject.SetActive(false);
    }
}

/// <summary>The one-button message: title and message from parameters 0 and 1 (or the power-up texts in their context).</summary>
public sealed class DialogOkViewConfigurator : WindowViewConfigurator
{
    public const int TITLE_TEXT_PARAM_INDEX = 0;
    public const int DESCRIPTION_TEXT_PARAM_INDEX = 1;

    public Label? dialogUpperText;
    public Label? dialogUpperTextNonRomanic;
    public Label? dialogText;
    public string key_title_DialogOk_PowerUpBought = "dialogok_powerupbought_title";
    public string key_msg_DialogOk_PowerUpBought = "dialogok_powerupbought_message";

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        string title, message;
        // In this context the parameters are ignored and both keys come from the fields above.
        if (configuration.Context == WindowContext.DialogOk_PowerUpBought)
        {
            title = key_title_DialogOk_PowerUpBought;
            message = key_msg_DialogOk_PowerUpBought;
        }
        else
        {
            var p = configuration.parameters;
            // Each index is checked against the count separately: with one parameter the title is
            // read (1 > 0) while the message stays empty (1 > 1 fails). A null list or an item
            // that is not a string also gives an empty text.
            title = p is { Count: > TITLE_TEXT_PARAM_INDEX } ? p[TITLE_TEXT_PARAM_INDEX] as string ?? "" : "";
            message = p is { Count: > DESCRIPTION_TEXT_PARAM_INDEX } ? p[DESCRIPTION_TEXT_PARAM_INDEX] as string ?? "" : "";
        }
        DialogViewConfigurator.Write(dialogUpperText, dialogUpperTextNonRomanic, title, LocalizedTexts.IsRomanic());
        // The message has a single label for all scripts, so it is written directly instead of
        // through the paired helper, with the same rule for an empty key.
        if (dialogText != null) dialogText.Text = message.Length == 0 ? "" : LevelWindows.Table.Get(message);
    }
}
