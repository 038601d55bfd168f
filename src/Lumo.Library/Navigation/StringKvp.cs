namespace LUMO.Library.Navigation;

/// <summary>One named text value of a navigation command, set in the scene.</summary>
[Serializable]
public class StringKvp
{
    public string Key = "";
    public string Value = "";

    public StringKvp() { }
    public StringKvp(string key, string value) { Key = key; Value = value; }
}
