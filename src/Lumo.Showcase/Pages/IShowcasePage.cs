using Platform.Core;


namespace Lumo.Showcase.Pages;

/// <summary>
/// One page of the showcase: a title for the page list and a builder that fills the page's root
/// object. Pages are found by reflection, so adding a page is adding one file.
/// </summary>
public interface IShowcasePage
{
    /// <summary>Position in the page list; lower comes first.</summary>
    int Order { get; }
    string Title { get; }
    /// <summary>Called on the main thread when the page is shown; <paramref name="root"/> fills the page area.</summary>
    void Build(SceneObject root, ShowcaseContext context);
}
