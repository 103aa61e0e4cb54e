using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows a template's asset key, meant for <see cref="TemplateInstanceTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class TemplateInstanceBinding : DBaseDataBinding<string>
{
}
