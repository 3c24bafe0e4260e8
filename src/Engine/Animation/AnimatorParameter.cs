/*
 * Describes a controller parameter, with its default held as a float whatever the type.
 */
namespace Deadwave.Engine;

public enum AnimatorParameterType { Int, Float, Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default);
