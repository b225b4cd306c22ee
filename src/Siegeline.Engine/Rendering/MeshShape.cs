namespace Siegeline.Engine;

/// <summary>
/// The primitives the host draws. Each fits the unit cube centred on the object's origin:
/// the cube is 1 x 1 x 1, the sphere has diameter 1, the cylinder, cone and capsule stand
/// 1 high along Y with diameter 1 (the cone's point up), the plane is 1 x 1 in X-Z at y = 0,
/// and the ring is a tube 1 high along Y of outer diameter 1 whose wall is 4% of it thick
/// (an outline on the ground when flattened).
/// </summary>
public enum MeshShape { Cube, Sphere, Cylinder, Cone, Plane, Capsule, Ring }
