using Quor.Engine.Platform;
using Quor.Game.Tests.Foundation;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace Quor.Game.Tests.Localisation;

/// <summary>A translation table on the application manager, a device locale of the test's choosing.</summary>
public abstract class LocalisationTest : FoundationTest
{
    private readonly ILocale savedLocale = EngineServices.Locale;
    protected readonly Localization table;

    protected const string Table =
        "KEY,Source,English,Spanish,Russian,Japanese\n" +
        "play_button,Play,Play,Jugar,Играть,プレイ\n" +
        "play_title,Play now,Play now,Juega ya,Играй,今すぐ\n" +
        "greeting,\"Hello, {0}\",\"Hello, {0}\",\"Hola, {0}\",Привет {0},こんにちは {0}\n" +
        "two,{0} and {1},{0} and {1},{0} y {1},{0} и {1},{0} と {1}\n" +
        "three,{0}-{1}-{2},{0}-{1}-{2},{0}-{1}-{2},{0}-{1}-{2},{0}-{1}-{2}\n" +
        "broken,Bad {0,Bad {0,Malo {0,,\n" +
        "needs_two,{0} of {1},{0} of {1},{0} de {1},,\n" +
        "blaster,Blaster,Blaster,Bláster,,\n" +
        "Play_Button,Upper,Upper,Mayúscula,,\n" +
        "play_button,Second,Second,Segundo,,\n";

    protected LocalisationTest()
    {
        SetLocale("en", "en_US");
        table = QuorManager.Instance!.localization!;
        // These texts are read as if the start-up had finished; the manager switched the game's log off when made.
        QuorManager.isReady = true;
        global::Debug.enableDebug = true;
        table.Reset();
        table.SetLoadedText(Table);
    }

    protected static void SetLocale(string code, string id) => EngineServices.Locale = new FixedLocale(code, id);

    /// <summary>Chooses the language again from the present locale.</summary>
    protected void Relocate(string code, string id)
    {
        SetLocale(code, id);
        table.systemLanguage = "";
        table.Reset();
        table.UpdateLanguage();
    }

    public override void Dispose()
    {
        EngineServices.Locale = savedLocale;
        base.Dispose();
    }
}
