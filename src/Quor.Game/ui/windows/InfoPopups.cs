using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.Promotions;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI.PopUps
{
    /// <summary>What the save-data conflict pop-up compares: the hard coins, last level and date of each side.</summary>
    public sealed class DataConflictPopupInfo
    {
        public int localHardCoins;
        public int localLastLevel;
        public DateTime localDate;
        public int cloudHardCoins;
        public int cloudLastLevel;
        public DateTime cloudDate;
    }

    /// <summary>
    /// The save-data conflict pop-up's two columns. Dates are shown on the device's clock: the stored dates move by
    /// the device clock's offset from the trusted clock, unless that offset is over a day (a clock set wrongly).
    /// </summary>
    public sealed class DataConflictPopupConfigurator : WindowViewConfigurator
    {
        public const int INFO_INDEX = 0;
        public const string LOG_CLOUD = "LogCloud";
        public static readonly TimeSpan MAX_CLOCK_OFFSET = TimeSpan.FromHours(24);

        public Label? hardCoinLocalText;
        public Label? hardCoinCloudText;
        public Label? levelLocalText;
        public Label? dateLocalText;
        public Label? levelCloudText;
        public Label? dateCloudText;
        /// <summary>The debug channel <see cref="LOG_CLOUD"/>: off in the shipped game.</summary>
        public bool logCloud;

        /// <summary>The device clock less the trusted clock; zero when more than a day apart.</summary>
        public static TimeSpan ClockOffset(ITrustedClock clock)
        {
            var offset = clock.DeviceUtcNow - clock.UtcNow;
            return offset.Duration() > MAX_CLOCK_OFFSET ? TimeSpan.Zero : offset;
        }

        public static string GetFormatedDate(DateTime date) => date.ToString(CultureInfo.CurrentCulture);

        public override void DynamicConfigure(WindowViewConfiguration configuration)
        {
            if (configuration?.parameters is not { Count: > 0 } parameters) return;
            if (logCloud) Debug.Log("[DataConflictPopupConfigurator] Configure pop up");
            var offset = ClockOffset(EngineServices.Clock);
            if (parameters[INFO_INDEX] is DataConflictPopupInfo info)
            {
                var level = WindowViews.Translate("level");
                if (hardCoinLocalText != null) hardCoinLocalText.Text = info.localHardCoins.ToString(CultureInfo.InvariantCulture);
                if (hardCoinCloudText != null) hardCoinCloudText.Text = info.cloudHardCoins.ToString(CultureInfo.InvariantCulture);
                if (levelLocalText != null) levelLocalText.Text = Format(level, info.localLastLevel);
                if (levelCloudText != null) levelCloudText.Text = Format(level, info.cloudLastLevel);
                if (dateLocalText != null) dateLocalText.Text = GetFormatedDate(info.localDate + offset);
                if (dateCloudText != null) dateCloudText.Text = GetFormatedDate(info.cloudDate + offset);
            }
            if (logCloud) Debug.Log("[DataConflictPopupConfigurator] Configured pop up");
        }

        /// <summary>A translated format with the number in it; a text that is not a format is shown as it is.</summary>
        private static string Format(string format, int number)
        {
            try { return string.Format(CultureInfo.InvariantCulture, format, number); }
            catch (FormatException) { return format; }
        }
    }

    /// <summary>
    /// The generic information pop-up: shows the content template it is given (parameter 0) under its container,
    /// placed and sized like the template, and starts the content's actions.
    /// </summary>
    public sealed class GenericInfoViewConfigurator : WindowViewConfigurator
    {
        public Transform? container;
        public ObjectTemplate? contentTemplate;
        public SceneObject? currentGo;

        public override void DynamicConfigure(WindowViewConfiguration configuration)
        {
            if (configuration?.parameters is not { Count: > 0 } parameters || parameters[0] is not ObjectTemplate template) return;
            if (currentGo.IsAlive()) World.Current.Destroy(currentGo!);
            contentTemplate = template;
            // A template's builder places and sizes its root itself, so the instance keeps the template's anchored
            // position, size and scale under the container.
            var content = World.Current.Instantiate(template, container ?? Transform);
            currentGo = content;
            content.Get<InfoConfigurator>()?.InitComponent();
        }
    }

    /// <summary>The messages pop-up shows its template as it is.</summary>
    public sealed class MessagesWindowConfigurator : WindowViewConfigurator
    {
        public override void DynamicConfigure(WindowViewConfiguration configuration) { }
    }
}

namespace QuorCasual.UI.Windows
{
    public enum SelectConflictType { NONE = 0, LOCAL = 1, CLOUD = 2 }

    /// <summary>The save-data conflict pop-up: the player keeps the device's data or the cloud's.</summary>
    public sealed class DataConflictPopupWindowLogic : HalvaneWindowLogic
    {
        public static event Action<SelectConflictType>? OnSelectedData;

        public void SelectLocal() => Select(SelectConflictType.LOCAL);

        public void SelectCloud() => Select(SelectConflictType.CLOUD);

        public void Select(SelectConflictType choice)
        {
            OnSelectedData?.Invoke(choice);
            WindowManager.Instance?.ClosePopup(WindowId.DataConflictPopup, NavigationActionPriority.ExecuteWhenReady);
        }
    }

    public sealed class GenericInfoWindowLogic : HalvaneWindowLogic
    {
    }

    /// <summary>The templates of the information pop-ups: the data conflict, the generic host and the messages.</summary>
    public static class InfoPopups
    {
        public static void Install()
        {
            WindowCatalogue.SetContent(WindowId.DataConflictPopup, BuildDataConflict);
            WindowCatalogue.SetContent(WindowId.GenericInfoPopup, BuildGenericInfo);
            WindowCatalogue.SetContent(WindowId.MessagesPopup, BuildMessages);
        }

        private static void BuildDataConflict(SceneObject root)
        {
            var panel = LevelWindows.Panel(root, new Vector2(900, 900), Vector2.Zero);
            var logic = root.Add<DataConflictPopupWindowLogic>();
            var view = root.Add<DataConflictPopupConfigurator>();
            WindowViews.Text(panel, "Title", "dataconflict_title", 44, new Vector2(0, 360), 860).Color = WindowViews.TitleColor;
            WindowViews.Text(panel, "Text", "dataconflict_text", 40, new Vector2(0, 270), 800).Color = WindowViews.SoftColor;
            (view.hardCoinLocalText, view.levelLocalText, view.dateLocalText) = Column(panel, "Local", "dataconflict_local", -210, logic.SelectLocal);
            (view.hardCoinCloudText, view.levelCloudText, view.dateCloudText) = Column(panel, "Cloud", "dataconflict_cloud", 210, logic.SelectCloud);
        }

        /// <summary>One side of the comparison: its heading, hard coins, last level, date and its keep button.</summary>
        private static (Label Coins, Label Level, Label Date) Column(SceneObject panel, string name, string key, float x, Action keep)
        {
            var column = RectTransform.Create(name, panel.Transform);
            column.AnchoredPosition = new Vector2(x, -20);
            column.SizeDelta = new Vector2(400, 600);
            WindowViews.Text(column.SceneObject, "Heading", key, 46, new Vector2(0, 190), 380).Color = WindowViews.TitleColor;
            WindowViews.Icon(column.SceneObject, "Gem", "Gem", new Vector2(-60, 100), 64);
            var coins = WindowViews.Written(column.SceneObject, "Hard Coins", 42, new Vector2(50, 100), 180);
            coins.RichText = true;
            var level = WindowViews.Written(column.SceneObject, "Level", 40, new Vector2(0, 20), 380);
            var date = WindowViews.Written(column.SceneObject, "Date", 32, new Vector2(0, -50), 380);
            date.Color = WindowViews.SoftColor;
            WindowViews.Button(column.SceneObject, "Keep", "dataconflict_keep", new Vector2(0, -220), new Vector2(340, 130), "Green", keep);
            return (coins, level, date);
        }

        private static void BuildGenericInfo(SceneObject root)
        {
            var panel = LevelWindows.Panel(root, new Vector2(900, 1000), Vector2.Zero);
            var logic = root.Add<GenericInfoWindowLogic>();
            var view = root.Add<GenericInfoViewConfigurator>();
            var container = RectTransform.Create("Container", panel.Transform);
            container.StretchToParent();
            view.container = container.Transform;
            WindowViews.CloseButton(panel, new Vector2(375, 435), 110, logic.ExitButton);
        }

        private static void BuildMessages(SceneObject root)
        {
            var panel = LevelWindows.Panel(root, new Vector2(900, 800), Vector2.Zero);
            var logic = root.Add<HalvaneWindowLogic>();
            root.Add<MessagesWindowConfigurator>();
            WindowViews.Text(panel, "Title", "messages_title", 62, new Vector2(0, 300), 800).Color = WindowViews.TitleColor;
            WindowViews.Icon(panel, "Icon", "Check", new Vector2(0, 90), 150);
            WindowViews.Text(panel, "Empty", "messages_empty", 44, new Vector2(0, -60), 780).Color = WindowViews.SoftColor;
            WindowViews.CloseButton(panel, new Vector2(375, 335), 110, logic.ExitButton);
            WindowViews.Button(panel, "OK", "morelivespopup_ok", new Vector2(0, -260), new Vector2(360, 140), "Blue", logic.ExitButton);
        }
    }
}
