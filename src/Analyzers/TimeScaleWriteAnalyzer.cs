using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Breachline.Analyzers;

/// <summary>
/// BL0002: setting <c>Time.TimeScale</c> outside the engine. Whoever slows or stops time asks with
/// <c>Time.RequestScale(owner, scale)</c> and takes back its own request with <c>Time.ReleaseScale(owner)</c>;
/// a direct write would overwrite what the others asked for (a resume ending the death's slow motion).
/// Tests that stand in for the whole clock turn the rule off in their project.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class TimeScaleWriteAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "BL0002";
    const string GameTimeName = "Breachline.Engine.GameTime";

    static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Time scale set directly",
        "Setting TimeScale overwrites every other request; use Time.RequestScale(owner, scale) and Time.ReleaseScale(owner)",
        "Breachline.Engine",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Time-scale requests combine (the lowest wins) and each owner takes back only its own; a direct write ignores them.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var gameTime = start.Compilation.GetTypeByMetadataName(GameTimeName);
            if (gameTime is null) return;
            if (SymbolEqualityComparer.Default.Equals(gameTime.ContainingAssembly, start.Compilation.Assembly)) return;
            start.RegisterOperationAction(c =>
            {
                var target = ((IAssignmentOperation)c.Operation).Target;
                if (target is IPropertyReferenceOperation p && p.Property.Name == "TimeScale"
                    && SymbolEqualityComparer.Default.Equals(p.Property.ContainingType, gameTime))
                    c.ReportDiagnostic(Diagnostic.Create(Rule, c.Operation.Syntax.GetLocation()));
            }, OperationKind.SimpleAssignment, OperationKind.CompoundAssignment);
        });
    }
}
