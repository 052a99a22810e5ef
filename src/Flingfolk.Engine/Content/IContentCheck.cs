namespace Flingfolk.Engine.Content;

/// <summary>
/// A component that can tell, once its template is read and its references resolved, whether its designer values are
/// usable. Any problem refuses the whole asset, naming the file, the component's JSON path and the field.
/// </summary>
public interface IContentCheck
{
    IEnumerable<ContentProblem> CheckContent();
}
