/*
 * Carries window-opening requests as nested data: an action wraps a window with its configuration,
 * which in turn wraps a context and parameters. Equality runs down the same nesting, each level
 * calling the overloaded operator of the level below, so two separately built requests match when
 * their contents do. The window itself is matched by reference. The properties stay settable, so
 * changing an inner object changes the result of comparing the outer ones.
 */
namespace QuorCasual.UI;

/// <summary>
/// What an opener hands to a window: a context and an untyped parameter list read by position. Compared by
/// value: same context and element-wise equal lists; an absent list equals an absent or empty one.
/// </summary>
public class WindowViewConfiguration : IEquatable<WindowViewConfiguration>
{
    public WindowContext Context { get; set; }
    public List<object?>? parameters { get; set; }

    /// <summary>
    /// Keeps the caller's list rather than a copy, so later edits to that list show up here and in
    /// equality.
    /// </summary>
    public WindowViewConfiguration(List<object?>? parameters)
    {
        Context = WindowContext.None;
        this.parameters = parameters;
    }

    public WindowViewConfiguration(WindowContext context, List<object?>? parameters)
    {
        Context = context;
        this.parameters = parameters;
    }

    public bool Equals(WindowViewConfiguration? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        if (Context != other.Context) return false;
        var a = parameters;
        var b = other.parameters;
        // A null list counts as length 0, so null and an empty list match, and the loop below
        // never touches a null list because it then runs zero times.
        var na = a?.Count ?? 0;
        var nb = b?.Count ?? 0;
        if (na != nb) return false;
        // Order matters: [1, "a"] differs from ["a", 1]. The static object.Equals accepts null
        // elements and otherwise uses the element's own Equals, so a nested list matches only the
        // same instance.
        for (var i = 0; i < na; i++)
            if (!Equals(a![i], b![i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is WindowViewConfiguration other && Equals(other);

    // Not used as a key; the hash only has to agree with the equality.
    public override int GetHashCode() => (int)Context;

    /// <summary>
    /// The "is null" pattern bypasses this overload; writing a == null here would call the operator
    /// again without end.
    /// </summary>
    public static bool operator ==(WindowViewConfiguration? a, WindowViewConfiguration? b) =>
        a is null ? b is null : a.Equals(b);

    public static bool operator !=(WindowViewConfiguration? a, WindowViewConfiguration? b) => !(a == b);
}

/// <summary>A window with the configuration it is to be shown with.</summary>
public class WindowAndConfiguration : IEquatable<WindowAndConfiguration>
{
    public Window Window { get; set; }
    public WindowViewConfiguration? Configuration { get; set; }

    public WindowAndConfiguration(Window window, WindowViewConfiguration? configuration)
    {
        Window = window;
        Configuration = configuration;
    }

    /// <summary>
    /// A null configuration equals only another null one, not a configuration with context None and
    /// no parameters.
    /// </summary>
    public bool Equals(WindowAndConfiguration? other) =>
        other is not null && ReferenceEquals(Window, other.Window) && Configuration == other.Configuration;

    public override bool Equals(object? obj) => obj is WindowAndConfiguration other && Equals(other);
    /// <summary>
    /// Equal pairs share one window instance, so hashing the window alone agrees with Equals.
    /// </summary>
    public override int GetHashCode() => Window.GetHashCode();

    public static bool operator ==(WindowAndConfiguration? a, WindowAndConfiguration? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(WindowAndConfiguration? a, WindowAndConfiguration? b) => !(a == b);
}

/// <summary>One entry of the window manager's navigation queue.</summary>
public class WindowAndNavigationAction : IEquatable<WindowAndNavigationAction>
{
    public NavigationAction NavigationAction { get; set; }
    public WindowAndConfiguration? WindowAndConfiguration { get; set; }

    public WindowAndNavigationAction(NavigationAction navigationAction, WindowAndConfiguration? windowAndConfiguration)
    {
        NavigationAction = navigationAction;
        WindowAndConfiguration = windowAndConfiguration;
    }

    /// <summary>
    /// Two Back entries without a window compare equal, since the operator treats null and null as
    /// a match.
    /// </summary>
    public bool Equals(WindowAndNavigationAction? other) =>
        other is not null && NavigationAction == other.NavigationAction && WindowAndConfiguration == other.WindowAndConfiguration;

    public override bool Equals(object? obj) => obj is WindowAndNavigationAction other && Equals(other);
    public override int GetHashCode() => (int)NavigationAction;

    public static bool operator ==(WindowAndNavigationAction? a, WindowAndNavigationAction? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(WindowAndNavigationAction? a, WindowAndNavigationAction? b) => !(a == b);

    /// <summary>
    /// The when guard covers both NavigateTo and ClosePopup; either one without a window falls
    /// through to the "???" text instead of dereferencing null.
    /// </summary>
    public override string ToString() => NavigationAction switch
    {
        NavigationAction.NavigateTo or NavigationAction.ClosePopup when WindowAndConfiguration != null =>
            "NavigationAction : " + NavigationAction + " : " + WindowAndConfiguration.Window.WindowId,
        NavigationAction.Back => "NavigationAction: Back",
        _ => "Navigation Action ???",
    };
}

/// <summary>A window id with a queue action; carried as data only.</summary>
public class WindowIdAndNavigationQueueAction
{
    /// <summary>
    /// Has no equality of its own, so unlike the types above two instances with the same values are
    /// not equal.
    /// </summary>
    public WindowId WindowId { get; set; }
    public NavigationQueueAction QueueAction { get; set; }

    public WindowIdAndNavigationQueueAction(WindowId windowId, NavigationQueueAction queueAction)
    {
        WindowId = windowId;
        QueueAction = queueAction;
    }
}
