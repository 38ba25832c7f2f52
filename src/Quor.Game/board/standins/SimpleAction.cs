/// <summary>Stand-in: one entry of an editor list of named actions; only the class name is read.</summary>
[Serializable]
public sealed class SimpleAction
{
    public string action = string.Empty;

    public SimpleAction() { }

    public SimpleAction(string action) => this.action = action;
}
