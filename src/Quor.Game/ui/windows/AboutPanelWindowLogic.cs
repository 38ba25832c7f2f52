/*
 * Builds the about pop-up under a given root and runs it. Build paints the panel, adds the logic
 * component to the root and wires the close and link buttons to it; the version label it creates
 * stays without a version until WindowPreShow fills it. A link press goes through OpenLink, which
 * stops at the restricted-profile check or else navigates to a dialog, so no link is opened
 * directly here.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The about pop-up: the application's version and four outside links (website, terms, privacy, support), each
/// confirmed through the outside-link dialog and refused on a restricted device profile.
/// </summary>
public sealed class AboutPanelWindowLogic : HalvaneWindowLogic
{
    public const string VERSION_TRANSLATION_KEY = "popup_about_title_version_number";
    public const string RESTRICTION_TITLE_KEY = "restriction_open_external_link_title";
    public const string RESTRICTION_MESSAGE_KEY = "restriction_open_external_message";
    public Label? versionNumber;

    public override void WindowPreShow(Window window, bool forward)
    {
        if (versionNumber != null)
        {
            var version = EngineServices.HasPaths ? EngineServices.Paths.AppVersion : "";
            // Without a translation table the label shows the raw key; without engine paths the
            // version passed to the format is empty.
            versionNumber.Text = LocalizedTexts.Table()?.GetFormatted(VERSION_TRANSLATION_KEY, version) ?? VERSION_TRANSLATION_KEY;
        }
        base.WindowPreShow(window, forward);
    }

    public void OpenMorrowWebsite() => OpenLink("morrow_website");
    public void OpenMorrowTerms() => OpenLink("morrow_terms");
    public void OpenMorrowPrivacy() => OpenLink("morrow_privacy");
    public void OpenMorrowSupport() => OpenLink("morrow_support");


    /// <summary>On a restricted profile shows the device's notice and answers true; otherwise false.</summary>
    public static bool IsRestrictedProfile()
    {
        // Asking has a side effect: each call that answers true also requests the notice, so ask
        // once per attempt.
        if (!EngineServices.RestrictedProfile.IsRestrictedProfile) return false;
        EngineServices.Dialogs.ShowRestrictedProfileDialog(WindowViews.Translate(RESTRICTION_TITLE_KEY), WindowViews.Translate(RESTRICTION_MESSAGE_KEY));
        return true;
    }

    private static void OpenLink(string actionKey)
    {
        if (IsRestrictedProfile()) return;
        // The dialog receives the action key as its only parameter, not an address. With no window
        // manager the press does nothing.
        var parameters = new List<object?> { actionKey };
        WindowManager.Instance?.NavigateTo(WindowId.DialogPopup, new WindowViewConfiguration(WindowContext.Dialog_ExitApp, parameters), NavigationActionPriority.ExecuteIfReady);
    }

    public static void Build(SceneObject root)
    {
        // The root must already hold the panel child with an Image; the null-forgiving marks check
        // nothing, so a missing one fails here.
        var panelImage = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panelImage, new Vector2(900, 1060), new Vector2(0, 60));
        var holder = panelImage.SceneObject;
        var logic = root.Add<AboutPanelWindowLogic>();
        WindowViews.Text(holder, "Title", "popup_about_title", 72, new Vector2(0, 440), 700).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(375, 455), 110, logic.ExitButton);
        logic.versionNumber = WindowViews.Written(holder, "Version", 44, new Vector2(0, 320), 760);
        logic.versionNumber.Color = WindowViews.SoftColor;
        var links = new (string Name, string Key, Action Open)[]
        {
            ("Website", "popup_about_website", logic.OpenMorrowWebsite),
            ("Terms", "popup_about_terms", logic.OpenMorrowTerms),
            ("Privacy", "popup_about_privacy", logic.OpenMorrowPrivacy),
            ("Support", "popup_about_support", logic.OpenMorrowSupport),
        };
        // Row centres step down by 165: 160, -5, -170, -335. With buttons 135 high that leaves
        // gaps of 30; a fifth link would land at -500.
        for (var i = 0; i < links.Length; i++)
            WindowViews.Button(holder, links[i].Name, links[i].Key, new Vector2(0, 160 - i * 165), new Vector2(720, 135), "Blue", links[i].Open);
    }
}
