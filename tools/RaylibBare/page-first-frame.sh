#!/usr/bin/env bash
# First frame of the drawing page, blank and holding a kept page (see page-frames.sh).
#   tools/RaylibBare/page-first-frame.sh [ROUNDS] [STROKES] [POINTS]
exec "$(dirname "$0")/page-frames.sh" first "$@"
