namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>The module's size watch on a scroll view's viewport; it works as the shell's.</summary>
public class DimensionEvents : global::DimensionEvents;
