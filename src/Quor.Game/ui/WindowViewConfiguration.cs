namespace QuorCasual.UI;

// Minimal for now: the window framework replaces it.
public class WindowViewConfiguration
{
}
