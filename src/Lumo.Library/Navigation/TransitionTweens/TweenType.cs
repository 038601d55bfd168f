/*
 * Numbers the transition animations; an unset TweenParameters.type is None, the zero value.
 */
namespace LUMO.Library.Navigation;

public enum TweenType { None = 0, AlphaFade = 1, SlideToSide = 2, Scale = 3 }
