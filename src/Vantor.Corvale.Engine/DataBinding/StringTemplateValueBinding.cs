using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>The template-string binding designers put on objects.</summary>
[ExecutionOrder(20)]
public sealed class StringTemplateValueBinding : DBaseTemplateStringBinding
{
}
