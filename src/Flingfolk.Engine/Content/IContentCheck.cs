namespace Flingfolk.Engine.Content;

/// <summary>
/// A component that can tell, once its template is read and its references resolved, whether its designer values are
/// usable; or a data asset that can tell once its fields are read. Any problem refuses the whole asset, naming the
/// file, the JSON path of the component or asset, and the field.
/// </summary>
public interface IContentCheck
{
    IEnumerable<ContentProblem> CheckContent();
}
