using System.Numerics;
using Platform.Core;
using Platform.Spatial;

namespace LUMO.UI;

/// <summary>Turns its object towards the main camera every frame, keeping only the axes it is told to keep.</summary>
public class BillBoard : Component
{
    public Camera? camera;
    /// <summary>Which of the turned angles are kept (an axis counts when its value is exactly 1); z is always dropped.</summary>
    public Vector3 turnToCameraAxes = new(0, 0, 1);

    protected override void Update()
    {
        if (camera == null)
        {
            camera = Camera.main;
            return;
        }
        var self = Transform3D.Of(Owner);
        self.LookAt(camera.transform);
        self.Rotate(new Vector3(0, 180, 0), Space.Self);
        var angles = self.localEulerAngles;
        self.localEulerAngles = new Vector3(turnToCameraAxes.X == 1 ? angles.X : 0, turnToCameraAxes.Y == 1 ? angles.Y : 0, 0);
    }
}
