/*
 * Tells ScrollView whether content may leave its edges, springs back or stops there.
 */
namespace Platform.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }
