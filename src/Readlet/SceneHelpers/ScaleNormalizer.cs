using System.Numerics;
using Platform.Core;
using Platform.Spatial;

namespace LUMO.UI;

/// <summary>Keeps its object at unit scale whatever its parent's scale. An editing aid by default, which leaves at run time.</summary>
public class ScaleNormalizer : Component
{
    public Transform3D? parent;
    public bool useWorldSpace = true;
    public Vector3 newScale = Vector3.One;
    public Vector3 parentScale = Vector3.One;
    public bool useOnlyInEditMode = true;

    protected override void Awake()
    {
        if (useOnlyInEditMode)
        {
            // Off at once, so it does not act in the frame before it is gone.
            Enabled = false;
            Destroy();
            return;
        }
        parent ??= Transform3D.Of(Owner).parent;
    }

    protected override void Update()
    {
        var self = Transform3D.Of(Owner);
        parent = self.parent;
        if (parent == null) return;
        parentScale = useWorldSpace ? parent.lossyScale : parent.localScale;
        // A flat parent would give an infinite scale; that axis stays at 1 instead.
        newScale = new Vector3(Inverse(parentScale.X), Inverse(parentScale.Y), Inverse(parentScale.Z));
        self.localScale = newScale;
    }

    private static float Inverse(float v) => v == 0 ? 1f : 1f / v;
}
