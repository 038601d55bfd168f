/*
 * Picks between two ways to show an image; Simple is the default.
 */
namespace Platform;

public enum ImageType { Simple, Filled }
