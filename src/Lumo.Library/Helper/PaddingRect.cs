namespace LUMO.Helper;

/// <summary>Insets on the four sides, in UI units.</summary>
public class PaddingRect
{
    public float Top;
    public float Bottom;
    public float Left;
    public float Right;
}
