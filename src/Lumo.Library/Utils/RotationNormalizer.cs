using System.Numerics;
using Platform.Core;
using Platform.Spatial;

namespace LUMO.Library.Utils;

/// <summary>Undoes the rotation an object inherits from its parent: unturned in the world, or turned back by the parent's local angles.</summary>
public class RotationNormalizer : Component
{
    private bool _useWorldSpace = true;
    private bool _useInEditModeOnly;
    private bool _continuousUpdate = true;
    private Vector3 _lastParentRotation;

    public bool ContinuousUpdate { get => _continuousUpdate; set => _continuousUpdate = value; }
    public bool UseWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }
    public bool UseInEditModeOnly { get => _useInEditModeOnly; set => _useInEditModeOnly = value; }

    protected override void Awake()
    {
        // An editing aid only: a running app has no edit mode, so the component leaves.
        if (!_useInEditModeOnly) return;
        // Off at once, so it does not act in the frame before it is gone.
        Enabled = false;
        Destroy();
    }

    protected override void Start() => UpdateRotation();

    protected override void Update()
    {
        if (_continuousUpdate) UpdateRotation();
    }

    public void UpdateRotation()
    {
        var self = Transform3D.Of(Owner);
        var parent = self.parent;
        var r = parent == null ? Vector3.Zero : _useWorldSpace ? parent.eulerAngles : parent.localEulerAngles;
        if (VectorCompare.Same(r, _lastParentRotation)) return;
        if (_useWorldSpace) self.eulerAngles = Vector3.Zero;
        else self.localEulerAngles = -r;
        _lastParentRotation = r;
    }
}
