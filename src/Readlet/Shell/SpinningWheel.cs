using Platform.Core;
using Platform.Hosting;


namespace LUMO.Readlet;

/// <summary>A busy indicator that turns clockwise in whole steps, one step every few frames.</summary>
public class SpinningWheel : Component
{
    public bool spin;
    public int steps = 12;
    public int speed = 10;
    public int currentAngle;
    public int degreesPerStep;

    protected override void Awake()
    {
        degreesPerStep = (int)Math.Round(360.0 / steps, MidpointRounding.ToEven);
    }

    protected override void Update()
    {
        if (!spin) return;
        // The window sleeps while nothing moves: a turning wheel asks for every frame.
        Engine.RequestFrame();
        currentAngle += speed;
        if (currentAngle >= 360) currentAngle -= 360;
        Transform.Rotation = -ShownAngle;
    }

    /// <summary>The angle drawn: the turned angle cut down to whole steps.</summary>
    public int ShownAngle => currentAngle <= 0 || degreesPerStep <= 0 ? 0 : degreesPerStep * (currentAngle / degreesPerStep);
}
