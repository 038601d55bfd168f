namespace Platform.Spatial;

/// <summary>The frame a turn is given in: the object's own axes or the world's.</summary>
public enum Space { World, Self }
