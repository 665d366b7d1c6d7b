using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace StyleRules;

/// <summary>
/// Private fields are _camelCase, except those marked [SerializeField]: templates and saved data store them under
/// their own names (camelCase, as the game's design writes them), so the naming rule lets those be.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class StoredFieldNames : DiagnosticSuppressor
{
    static readonly SuppressionDescriptor StoredName = new(
        "PR0001", "IDE1006", "A field marked [SerializeField] keeps the name its stored files use.");

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions { get; } = ImmutableArray.Create(StoredName);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var tree = diagnostic.Location.SourceTree;
            if (tree is null) continue;
            var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            var model = context.GetSemanticModel(tree);
            if (model.GetDeclaredSymbol(node, context.CancellationToken) is IFieldSymbol field && IsStored(field))
                context.ReportSuppression(Suppression.Create(StoredName, diagnostic));
        }
    }

    static bool IsStored(IFieldSymbol field) =>
        field.GetAttributes().Any(a => a.AttributeClass?.Name == "SerializeFieldAttribute");
}
