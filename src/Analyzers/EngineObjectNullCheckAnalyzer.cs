/*
 * Reports null tests on values whose static type is, or derives from, the engine's base object
 * type. Once per compilation it looks up that base type and, unless the compilation lacks it or
 * defines it, registers one callback for each kind of operation that can test for null. Each
 * callback picks out the tested operand and the text of the operator, then hands both to Report,
 * which checks the type and raises the diagnostic. The base type's symbol is passed along as an
 * argument, so nothing is stored between compilations.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Breachline.Analyzers;

/// <summary>
/// BL0001: a null test of an engine object (<c>is null</c>, <c>is not null</c>, <c>== null</c>,
/// <c>!= null</c>, <c>?.</c>, <c>??</c>, <c>??=</c>). A destroyed object is not null, so these tests let it
/// through; <c>Exists()</c> is the one existence test. Engine objects are the types deriving from
/// <c>Breachline.Engine.EngineObject</c>; the engine's own project is left out (it keeps the objects' life
/// itself and tests "never set" with null).
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullCheckAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "BL0001";
    const string EngineObjectName = "Breachline.Engine.EngineObject";

    /// <summary>
    /// In the message, {0} is the operator text and {1} the operand's type name; Report must pass
    /// them in that order.
    /// </summary>
    static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Null test of an engine object",
        "'{0}' on {1} misses a destroyed object; use Exists()",
        "Breachline.Engine",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object is not null: is null, ?. and ?? let it through. Test engine objects with Exists().");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // Callbacks may run in parallel, so they must keep no mutable state; they work only from
        // their arguments.
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // Null when the project doesn't reference the engine: nothing is registered and the
            // rule costs nothing there.
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObjectName);
            if (engineObject is null) return;
            // The engine itself decides what its own null fields mean.
            if (SymbolEqualityComparer.Default.Equals(engineObject.ContainingAssembly, start.Compilation.Assembly)) return;

            start.RegisterOperationAction(c => IsPattern(c, engineObject), OperationKind.IsPattern);
            start.RegisterOperationAction(c => Binary(c, engineObject), OperationKind.Binary);
            start.RegisterOperationAction(c =>
            {
                var op = (IConditionalAccessOperation)c.Operation;
                Report(c, op.Operation.Type, engineObject, "?.", op.Syntax.GetLocation());
            }, OperationKind.ConditionalAccess);
            start.RegisterOperationAction(c =>
            {
                var op = (ICoalesceOperation)c.Operation;
                Report(c, op.Value.Type, engineObject, "??", op.Syntax.GetLocation());
            }, OperationKind.Coalesce);
            start.RegisterOperationAction(c =>
            {
                var op = (ICoalesceAssignmentOperation)c.Operation;
                Report(c, op.Target.Type, engineObject, "??=", op.Syntax.GetLocation());
            }, OperationKind.CoalesceAssignment);
        });
    }

    static void IsPattern(OperationAnalysisContext c, INamedTypeSymbol engineObject)
    {
        var op = (IIsPatternOperation)c.Operation;
        var pattern = op.Pattern;
        string text = "is null";
        // `x is not null` arrives as a negation around the constant pattern, so one layer is
        // peeled before looking for null.
        if (pattern is INegatedPatternOperation negated)
        {
            pattern = negated.Pattern;
            text = "is not null";
        }
        if (pattern is IConstantPatternOperation constant && IsNull(constant.Value))
            Report(c, op.Value.Type, engineObject, text, op.Syntax.GetLocation());
    }

    static void Binary(OperationAnalysisContext c, INamedTypeSymbol engineObject)
    {
        var op = (IBinaryOperation)c.Operation;
        if (op.OperatorKind != BinaryOperatorKind.Equals && op.OperatorKind != BinaryOperatorKind.NotEquals) return;
        string text = op.OperatorKind == BinaryOperatorKind.Equals ? "== null" : "!= null";
        // The null may stand on either side. The other operand is unwrapped because comparing with
        // null can convert it implicitly to object, which would hide its engine type.
        if (IsNull(op.RightOperand)) Report(c, Unconverted(op.LeftOperand).Type, engineObject, text, op.Syntax.GetLocation());
        else if (IsNull(op.LeftOperand)) Report(c, Unconverted(op.RightOperand).Type, engineObject, text, op.Syntax.GetLocation());
    }

    /// <summary>
    /// Strips only conversions the compiler added. With an explicit cast, as in `(object)x ==
    /// null`, the type stays object and nothing is reported.
    /// </summary>
    static IOperation Unconverted(IOperation op)
    {
        while (op is IConversionOperation conversion && conversion.IsImplicit) op = conversion.Operand;
        return op;
    }

    static bool IsNull(IOperation value)
    {
        value = Unconverted(value);
        // HasValue has to be tested too: Value is also null for an operand that isn't a constant.
        return value.ConstantValue.HasValue && value.ConstantValue.Value is null;
    }

    static void Report(OperationAnalysisContext c, ITypeSymbol? type, INamedTypeSymbol engineObject, string text, Location location)
    {
        // An expression without a type, such as a null literal, stops here, which is why `type!`
        // below holds.
        if (!IsEngineObject(type, engineObject)) return;
        c.ReportDiagnostic(Diagnostic.Create(Rule, location, text, type!.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)));
    }

    static bool IsEngineObject(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, engineObject)) return true;
        // A type parameter has no BaseType, so its constraints are searched instead, recursively:
        // with `where T : U` and `where U : EngineObject`, T leads to U and then to the engine
        // type.
        if (type is ITypeParameterSymbol parameter)
            foreach (var constraint in parameter.ConstraintTypes)
                if (IsEngineObject(constraint, engineObject)) return true;
        return false;
    }
}
