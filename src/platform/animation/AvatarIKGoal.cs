/*
 * Selects the foot or hand an IK goal drives, numbered 0 to 3.
 */
namespace Gatebreaker.Platform.Animation;

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
