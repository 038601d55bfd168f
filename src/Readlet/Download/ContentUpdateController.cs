namespace LUMO.Readlet;

/// <summary>Downloads, completes or checks one book; its catalogue is the base address followed by "&amp;issue=" and the book's id.</summary>
public class ContentUpdateController : BasicUpdateController
{
    public string updatePathAddition = "&issue=";

    /// <summary>The book's id as a decimal string.</summary>
    public string issueId = "";

    public override string UpdatePath => BaseUpdatePath + updatePathAddition + issueId;
}
