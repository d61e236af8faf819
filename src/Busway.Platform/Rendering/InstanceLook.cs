using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>The colour and glow of a packed instance, kept beside it so its <see cref="DrawInstance"/> can be read back exactly.</summary>
internal readonly record struct InstanceLook(Color Color, float Emission);
