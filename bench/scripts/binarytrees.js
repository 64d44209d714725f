/**
 * Builds and walks many complete binary trees and returns the total node count, while one tree of
 * depth 14 stays reachable throughout.
 */
function bottomUp(depth) {
    if (depth <= 0) return { left: null, right: null };
    return { left: bottomUp(depth - 1), right: bottomUp(depth - 1) };
}
function check(node) {
    if (node.left === null) return 1;
    return 1 + check(node.left) + check(node.right);
}
function run() {
    var maxDepth = 14;
    var total = check(bottomUp(maxDepth + 1));
    var longLived = bottomUp(maxDepth);
    for (var depth = 4; depth <= maxDepth; depth += 2) {
        var iterations = 1;
        // Shallower trees are built more often: depth 4 gives 2^14 = 16384 iterations, depth 14
        // gives 2^4 = 16.
        for (var e = 0; e < maxDepth - depth + 4; e++) { iterations = iterations * 2; }
        for (var i = 0; i < iterations; i++) { total += check(bottomUp(depth)); }
    }
    return total + check(longLived);
}
