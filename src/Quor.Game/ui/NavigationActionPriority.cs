namespace QuorCasual.UI;

// Minimal for now: the window framework replaces it.
public enum NavigationActionPriority { ExecuteWhenReady, ExecuteIfReady }
