namespace Quorvel.Client.Internal;

/// <summary>Sub-mesh <see cref="SubMesh"/> of part <see cref="Part"/> drawn in material group <see cref="Group"/>.</summary>
internal readonly record struct DressEntry(int Group, int Part, int SubMesh);
