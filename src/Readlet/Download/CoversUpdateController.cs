namespace LUMO.Readlet;

/// <summary>Keeps the covers catalogue and the cover pictures up to date; the catalogue address is the base address.</summary>
public class CoversUpdateController : BasicUpdateController
{
}
