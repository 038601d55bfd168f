namespace LUMO.Readlet;

/// <summary>Which of the product's two colours an element takes.</summary>
public enum COLOR_ID
{
    DontSet = 0,
    Color1 = 1,
    Color2 = 2,
}
