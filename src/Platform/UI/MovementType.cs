/*
 * Chooses how ScrollView treats content beyond its edges; Unrestricted is the zero value.
 */
namespace Platform;

public enum MovementType { Unrestricted, Elastic, Clamped }
