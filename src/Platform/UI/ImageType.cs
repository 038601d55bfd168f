/*
 * Decides whether Image.Draw cuts the width to FillAmount (Filled) or leaves it whole (Simple).
 */
namespace Platform.UI;

public enum ImageType { Simple, Filled }
