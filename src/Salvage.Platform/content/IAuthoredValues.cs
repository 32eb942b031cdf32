using Newtonsoft.Json.Linq;

namespace Salvage.Platform;

/// <summary>
/// A class whose authored values have rules of their own beyond their types (a step that must be above
/// zero, say). The content loader asks it once its fields are read, so a bad value is a load error that
/// names the document and the JSON path instead of a fault deep in play.
/// </summary>
public interface IAuthoredValues
{
    void CheckAuthored(AuthoredValuesCheck check);
}

/// <summary>What a class with authored rules reports its bad values to.</summary>
public sealed class AuthoredValuesCheck
{
    private readonly DocumentReader _reader;
    private readonly JObject _node;

    internal AuthoredValuesCheck(DocumentReader reader, JObject node)
    {
        _reader = reader;
        _node = node;
    }

    /// <summary>Reports the field as wrong; the error points at the field's JSON, or at the object when the field is not written.</summary>
    public void Reject(string field, string message)
    {
        var token = (JToken)_node.Property(field)?.Value ?? _node;
        _reader.Error(token, $"{field}: {message}");
    }
}
