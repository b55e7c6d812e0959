/*
 * Tags a volume's shape in one byte; a zeroed value reads as Box.
 */
namespace DojoDuel.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }
