namespace CrashCourse.Engine.Assets;

/// <summary>Where a bind resolves references and collects its errors.</summary>
internal sealed class BindContext
{
    public BindContext(IReferenceResolver resolver, List<BindError> errors)
    {
        Resolver = resolver;
        Errors = errors;
    }

    public IReferenceResolver Resolver { get; }

    public List<BindError> Errors { get; }

    public void Error(string fieldPath, string message) => Errors.Add(new BindError(fieldPath, message));
}
