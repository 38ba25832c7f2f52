using System.Collections;
using System.Text;
using Core.Json.Levels;
using Quor.Engine.Diagnostics;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// Runs the content loader's start-up from the program's start until the application manager's own start-up
/// exists: the loader's components go on the manager's object, the documents are installed and parsed, and what
/// was loaded is logged. It also does the two things of the manager's start-up the loader depends on: the atlas
/// loader and colour registry the level reader picks pictures and names from, and the stored application version
/// written once the documents are in place.
/// </summary>
public static class ContentStartup
{
    /// <summary>Starts the loading; it runs over the next frames. Answers the loader.</summary>
    public static ExternalDataController Start()
    {
        var manager = QuorManager.Instance!;
        var obj = manager.SceneObject;
        manager.atlasLoader ??= obj.Get<AtlasLoader>() ?? AtlasLoader.AddPainted(obj);
        manager.colorTypes ??= ColorsAsset.CreateShipped();
        var loader = manager.externalDataController ??= obj.Get<ExternalDataController>() ?? obj.Add<ExternalDataController>();
        loader.bundlesController ??= obj.Get<BundlesController>() ?? obj.Add<BundlesController>();
        EngineLog.Info("[Content] Loading the documents into '" + EngineServices.Paths.PersistentDataPath + "'");
        loader.StartRoutine(Run(manager, loader));
        return loader;
    }

    private static IEnumerator Run(QuorManager manager, ExternalDataController loader)
    {
        yield return loader.StartRoutine(loader.InitComponent());
        var settings = EngineServices.Settings;
        settings.SetString(QuorManager.APP_VERSION_KEY, EngineServices.Paths.AppVersion);
        settings.Save();
        EngineLog.Info("[Content] " + Summary(manager));
    }

    /// <summary>One line: the document versions, and each chapter with its levels, unreadable levels and missing layouts.</summary>
    public static string Summary(QuorManager manager)
    {
        var text = new StringBuilder();
        text.Append("Configuration version ").Append(manager.configuration?.GetDataConfiguration.version.ToString() ?? "none");
        var father = manager.gameLevels;
        if (father == null) return text.Append("; no level catalogue").ToString();
        text.Append(", level catalogue version ").Append(LevelDataController.Version(father)).Append(": ");
        var first = true;
        foreach (var (name, chapter) in manager.gameChapters)
        {
            if (!first) text.Append("; ");
            first = false;
            if (!DocumentNames.IsSafeSegment(name))
            {
                // Its layouts would be read from a folder of its name, which this name cannot be: they never are.
                EngineLog.Warning("[Content] The level catalogue's chapter name '" + name + "' cannot name a folder (separators, '..' or a root); its layouts are refused");
                text.Append('\'').Append(name).Append("' refused (not a folder name)");
                continue;
            }
            int count;
            try
            {
                count = LevelDataController.GetCoreLevelsCount(father, name);
            }
            catch (DocumentException e)
            {
                text.Append(name).Append(" does not read (").Append(e.Message).Append(')');
                continue;
            }
            int unreadable = 0, missingLayouts = 0;
            for (var i = 0; i < count; i++)
            {
                if (!LevelDataController.TryLoadLevel(name, i, out var level) || level == null)
                {
                    unreadable++;
                    continue;
                }
                if (!DocumentNames.IsSafeSegment(name) || !DocumentNames.IsSafeSegment(level.description + QuorManager.JSON_EXTENSION)
                    || !File.Exists(PersistentFolders.ChapterLevelsFolder(name) + level.description + QuorManager.JSON_EXTENSION)) missingLayouts++;
            }
            text.Append(chapter is EventChapter ? "event " : "").Append(name).Append(' ').Append(count).Append(" levels");
            if (unreadable > 0) text.Append(", ").Append(unreadable).Append(" unreadable");
            if (missingLayouts > 0) text.Append(", ").Append(missingLayouts).Append(" without layout");
        }
        return text.ToString();
    }
}
