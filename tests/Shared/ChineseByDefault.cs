using System.Reflection;
using Xunit.Sdk;

/// <summary>
/// Every test starts in the game's default language: a test that switched to English and ended without
/// switching back must not leave the next test reading English texts.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = true)]
public sealed class ChineseByDefaultAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => Emberwick.Engine.Strings.Use(Emberwick.Engine.Strings.Chinese);
}
