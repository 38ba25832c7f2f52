namespace QuorCasual.UI;

// Minimal for now: the window framework replaces it.
public enum WindowContext { None = 0, Dialog_ExitApp = 1, Dialog_QuitLevel = 3, Dialog_QuitApp = 5, Dialog_NoPossibleMatchedFound = 7 }

// Minimal for now: the window framework replaces it.
public class WindowViewConfiguration
{
    public WindowContext Context { get; set; }
    public List<object?>? parameters { get; set; }

    public WindowViewConfiguration() { }

    public WindowViewConfiguration(WindowContext context, List<object?>? parameters)
    {
        Context = context;
        this.parameters = parameters;
    }
}
