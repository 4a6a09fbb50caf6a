# The content build's graph, run by content/build.sh (`make -f content/lib/bundles.mk -j N -k`).
# A generator's assets (build/gen/BUNDLE/SCRIPT/, marked done by SCRIPT.done) depend on the
# generator, the files of its folder it names, the shared helpers and media programs, and for a
# generator that renders, the game's renderer; a bundle depends on its generators' assets, its
# folder (a generator added or removed) and the bundle writer. TOOLS (the build's own scripts,
# content/lib of the source tree), CONTENT, OUT and ROOT come in without spaces (content/build.sh
# links them); the steps are TOOLS/step.sh.
SHELL := bash
.SUFFIXES:
.DELETE_ON_ERROR:

step := bash $(TOOLS)/step.sh

# Every generator as BUNDLE/SCRIPT.sh, the slowest known first: make starts them in this order.
generators := $(shell bash $(TOOLS)/plan.sh order $(CONTENT))
bundles := $(sort $(patsubst %/,%,$(dir $(generators))))

# What every generator is made with: the helpers it sources (not the build's own scripts, which
# say how and when generators run, not what they make) and the media programs where installed.
helpers := $(filter-out %.mk %/review.sh %/step.sh %/plan.sh,$(wildcard $(CONTENT)/lib/*))
programs := $(foreach p,ffmpeg sox espeak-ng convert,$(realpath $(shell command -v $(p))))
# A generator that renders (hm_render, hm_content) is made with the game's models and renderer.
renderer_folders := $(wildcard $(ROOT)/src/App/Content $(ROOT)/src/Platform/Rendering)
renderer := $(if $(renderer_folders),$(shell find $(renderer_folders) -type f -name '*.cs'))
renders := $(shell bash $(TOOLS)/plan.sh renders $(CONTENT))
# The data files each generator names, as JOB=FILE.
named := $(shell bash $(TOOLS)/plan.sh named $(CONTENT))
named_by = $(patsubst $(1)=%,%,$(filter $(1)=%,$(named)))
writer := $(wildcard $(ROOT)/src/Engine/Bundles/*.cs $(ROOT)/src/App/Commands/BundleCommands.cs)

done_of = $(OUT)/gen/$(1:.sh=.done)
# The game's scene media apart, the story's bundles go into the package's streaming assets.
output_of = $(if $(filter app,$(1)),$(OUT)/app,$(OUT)/StreamingAssets/Android/$(1))

define generator_rule
$(call done_of,$(1)): $(CONTENT)/bundles/$(1) $(call named_by,$(1)) $(helpers) $(programs) $(if $(filter $(1),$(renders)),$(renderer))
	@$(step) generate $(1)
endef

define bundle_rule
$(call output_of,$(1)): $(foreach g,$(filter $(1)/%,$(generators)),$(call done_of,$(g))) $(CONTENT)/bundles/$(1) $(writer)
	@$(step) pack $(1) $$@
endef

$(foreach g,$(generators),$(eval $(call generator_rule,$(g))))
$(foreach b,$(bundles),$(eval $(call bundle_rule,$(b))))

story := $(if $(wildcard $(CONTENT)/story/story.xml),$(OUT)/story.xml)
$(OUT)/story.xml: $(CONTENT)/story/story.xml
	@$(step) story

.DEFAULT_GOAL := all
.PHONY: all
all: $(story) $(foreach g,$(generators),$(call done_of,$(g))) $(foreach b,$(bundles),$(call output_of,$(b)))
