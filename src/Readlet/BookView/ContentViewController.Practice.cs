namespace LUMO.Readlet;

// Practising with the printed book, step by step each frame: the number field, the text lines
// in step with the voice, and the exercise mode.
public partial class ContentViewController
{
    private void UpdatePractice()
    {
        UpdatePrintedNumberField();
        UpdateTextLines();
        UpdateExercise();
    }
}
