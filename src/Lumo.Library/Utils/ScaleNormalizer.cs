using System.Numerics;
using Platform.Core;
using Platform.Spatial;

namespace LUMO.Library.Utils;

/// <summary>Undoes the scale an object inherits: its local scale becomes the inverse of its parent's (or a reference object's) scale.</summary>
public class ScaleNormalizer : Component
{
    private bool _useWorldSpace = true;
    private Transform3D? _localScaleReferenceTransform;
    private bool _useInEditModeOnly;
    private bool _continuousUpdate = true;
    private Vector3 _lastParentScale;

    public bool ContinuousUpdate { get => _continuousUpdate; set => _continuousUpdate = value; }
    public bool UseWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }
    public Transform3D? LocalScaleReferenceTransform { get => _localScaleReferenceTransform; set => _localScaleReferenceTransform = value; }
    public bool UseInEditModeOnly { get => _useInEditModeOnly; set => _useInEditModeOnly = value; }

    protected override void Awake()
    {
        if (!_useInEditModeOnly) return;
        // Off at once, so it does not act in the frame before it is gone.
        Enabled = false;
        Destroy();
    }

    protected override void Start() => UpdateScale();

    protected override void Update()
    {
        if (_continuousUpdate) UpdateScale();
    }

    public void UpdateScale()
    {
        var self = Transform3D.Of(Owner);
        var parent = self.parent;
        var s = _useWorldSpace
            ? parent?.lossyScale ?? Vector3.One
            : (_localScaleReferenceTransform ?? parent)?.localScale ?? Vector3.One;
        if (VectorCompare.Same(s, _lastParentScale)) return;
        // A flat parent (a zero axis) would make that axis infinite; it keeps unit scale instead.
        self.localScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
        _lastParentScale = s;
    }

    private static float Inverse(float v) => v == 0 ? 1f : 1f / v;
}
