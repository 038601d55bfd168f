namespace LUMO.UI;

/// <summary>A <see cref="ScrollRectExtended"/> that paged scenes name as such; it adds nothing.</summary>
public class ScrollRectExtendedWithPager : ScrollRectExtended;
