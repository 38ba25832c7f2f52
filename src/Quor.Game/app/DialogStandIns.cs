// Stand-ins for the dialog pop-ups, with what the front end's windows and the start-up use: the one-button
// message (the quit context quits) and the yes/no question for leaving the game and for outside links. Each is
// replaced, never duplicated, when the dialogs land.
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI
{
    [StandIn(StandInOwner.WINDOWS)]
    public static class DialogStandIns
    {
        public const string QUIT_TITLE_KEY = "dialog_quit_title";
        public const string QUIT_TEXT_KEY = "dialog_quit_text";
        public const string EXIT_APP_TITLE_KEY = "dialog_exit_app_title";
        public const string EXIT_APP_TEXT_KEY = "dialog_exit_app_text";

        public static void Install()
        {
            WindowCatalogue.SetContent(WindowId.DialogOkPopup, BuildOkDialog);
            WindowCatalogue.SetContent(WindowId.DialogPopup, BuildQuestion);
        }

        private static void BuildOkDialog(SceneObject root)
        {
            var panel = root.FindChild(WindowClips.PanelPath)!;
            var view = root.Add<OkDialogConfigurator>();
            view.title = WindowViews.Written(panel, "Title", 60, new Vector2(0, 220), 800);
            view.text = WindowViews.Written(panel, "Text", 44, new Vector2(0, 20), 800, 3);
            WindowViews.Button(panel, "OK", "OK", new Vector2(0, -220), new Vector2(360, 150), "Green", view.Ok, translate: false);
        }

        private static void BuildQuestion(SceneObject root)
        {
            var panel = root.FindChild(WindowClips.PanelPath)!;
            var view = root.Add<QuestionDialogConfigurator>();
            view.title = WindowViews.Written(panel, "Title", 60, new Vector2(0, 220), 800);
            view.text = WindowViews.Written(panel, "Text", 44, new Vector2(0, 20), 800, 3);
            WindowViews.Button(panel, "Yes", "dialog_yes", new Vector2(-200, -220), new Vector2(340, 150), "Green", view.Yes);
            WindowViews.Button(panel, "No", "dialog_no", new Vector2(200, -220), new Vector2(340, 150), "Red", view.No);
        }
    }

    /// <summary>The OK dialog: parameter 0 is its title, parameter 1 its text; in the quit context OK quits.</summary>
    [StandIn(StandInOwner.WINDOWS)]
    public sealed class OkDialogConfigurator : WindowViewConfigurator
    {
        public Label? title;
        public Label? text;
        private WindowContext context;

        public WindowContext Context => context;

        public override void DynamicConfigure(WindowViewConfiguration configuration)
        {
            context = configuration.Context;
            var p = configuration.parameters;
            string T(int i) => p != null && p.Count > i && p[i] is string s ? WindowViews.Translate(s) : "";
            if (title != null) title.Text = T(0);
            if (text != null) text.Text = T(1);
        }

        public void Ok()
        {
            if (context == WindowContext.Dialog_QuitApp)
            {
                World.Current.RequestQuit();
                return;
            }
            if (WindowManager.IsInstanceValid) WindowManager.Instance?.ClosePopup(WindowId.DialogOkPopup, NavigationActionPriority.ExecuteWhenReady);
        }
    }

    /// <summary>
    /// The yes/no dialog. Context <see cref="WindowContext.Dialog_QuitApp"/>: yes quits the game. Context
    /// <see cref="WindowContext.Dialog_ExitApp"/>: parameter 0 is the outside link's action key ("morrow_website",
    /// "morrow_terms", "morrow_privacy", "morrow_support"); yes closes the dialog and opens that page once the
    /// dialog has hidden. No closes it.
    /// </summary>
    [StandIn(StandInOwner.WINDOWS)]
    public sealed class QuestionDialogConfigurator : WindowViewConfigurator
    {
        public Label? title;
        public Label? text;
        public WindowContext context;
        public string actionKey = "";
        private bool openWhenHidden;

        public override void DynamicConfigure(WindowViewConfiguration configuration)
        {
            context = configuration.Context;
            var p = configuration.parameters;
            actionKey = p is { Count: > 0 } && p[0] is string key ? key : "";
            openWhenHidden = false;
            var exit = context == WindowContext.Dialog_ExitApp;
            if (title != null) title.Text = WindowViews.Translate(exit ? DialogStandIns.EXIT_APP_TITLE_KEY : DialogStandIns.QUIT_TITLE_KEY);
            if (text != null) text.Text = WindowViews.Translate(exit ? DialogStandIns.EXIT_APP_TEXT_KEY : DialogStandIns.QUIT_TEXT_KEY);
        }

        public void Yes()
        {
            if (context == WindowContext.Dialog_QuitApp)
            {
                World.Current.RequestQuit();
                return;
            }
            if (context == WindowContext.Dialog_ExitApp && actionKey.Length > 0 && !openWhenHidden && WindowManager.Instance is { } windows)
            {
                openWhenHidden = true;
                windows.OnWindowHidden += OpenAfterHide;
            }
            Close();
        }

        public void No() => Close();

        private void Close()
        {
            if (WindowManager.IsInstanceValid) WindowManager.Instance?.ClosePopup(WindowId.DialogPopup, NavigationActionPriority.ExecuteWhenReady);
        }

        private void OpenAfterHide(Window window)
        {
            if (window.WindowId != WindowId.DialogPopup) return;
            if (WindowManager.Instance is { } windows) windows.OnWindowHidden -= OpenAfterHide;
            openWhenHidden = false;
            OpenLink(actionKey);
        }

        /// <summary>Opens the page of an outside-link action key through the game's checked link opener; false for an unknown key.</summary>
        public static bool OpenLink(string key)
        {
            var utils = HalvaneUtils.Instance;
            if (utils == null) return false;
            switch (key)
            {
                case "morrow_website": utils.OpenMorrowWebsite(); return true;
                case "morrow_terms": utils.OpenMorrowTermsOfUse(); return true;
                case "morrow_privacy": utils.OpenMorrowPrivacyPolicy(); return true;
                case "morrow_support": utils.OpenMorrowCostumerSupport(); return true;
                default: return false;
            }
        }
    }
}
